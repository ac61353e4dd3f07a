#!/usr/bin/env bash
# Minutes of play in the window at default settings (vsync on, paced to 60 Hz under Xvfb) on map 1,
# the runner dying at the seed's obstacles and R restarting the run as soon as it counts, so there
# are dozens of run starts and game overs:
#  - the process's resident memory, read every 10 s from outside, and its growth from minute 1 to the end;
#  - the game's --stats at exit: the longest frame within 1 s of a run start or a game over, the full
#    collections while a run was on screen, and the managed bytes allocated per frame.
# Usage: bench/window-soak.sh [MINUTES]   (default 10; from anywhere; needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
dotnet build -c Release src/Moonrun.Desktop >/dev/null
G=$PWD/src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11 XDG_DATA_HOME=$out/xdg
frames=$((minutes * 3600))
# R every half second from the first death on; pressed while the runner is alive it does nothing.
keys=$(python3 -c "print(','.join(f'R@{f}' for f in range(300, $frames, 30)))")
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$G" --scene Map1-DarkCastle --frames "$frames" --stats --seed 1 \
  --keys "$keys" --data-dir "$out/d" > "$out/stats.txt" 2>&1 &
runner=$!
# The game is the dotnet process under xvfb-run.
for _ in $(seq 1 100); do pid=$(pgrep -n -f "^dotnet $G --scene Map1-DarkCastle --frames $frames" || true); [ -n "$pid" ] && break; sleep 0.1; done
[ -n "$pid" ] || { echo "the game did not start" >&2; cat "$out/stats.txt" >&2; exit 1; }
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && echo "$(( $(date +%s) - start )) $rss" >> "$out/rss.txt"
  sleep 10
done
wait "$runner" || true
python3 - "$out" <<'EOF'
import sys, re
out = sys.argv[1]
rows = [tuple(map(int, l.split())) for l in open(f"{out}/rss.txt") if l.strip()]
mib = lambda kb: kb / 1024
at = lambda t: min(rows, key=lambda r: abs(r[0] - t))[1]
first, last = at(60), rows[-1][1]
print(f"resident memory: {mib(rows[0][1]):.0f} MiB at {rows[0][0]} s, {mib(first):.0f} MiB at minute 1, {mib(last):.0f} MiB at {rows[-1][0]} s "
      f"(minute 1 to the end: {mib(last - first):+.1f} MiB; highest {mib(max(r[1] for r in rows)):.0f} MiB)")
print("samples (s, MiB): " + " ".join(f"{t}:{mib(k):.0f}" for t, k in rows))
text = open(f"{out}/stats.txt").read()
print(text[text.index("Moonrun stats"):].strip())
EOF
