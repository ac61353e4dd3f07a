#!/usr/bin/env bash
# Minutes of play in the window at default settings (vsync on, paced to 60 Hz under Xvfb) on map 1,
# the runner dying at the seed's obstacles and R restarting the run as soon as it counts, so there
# are dozens of run starts and game overs:
#  - the process's resident memory, read every 10 s from outside, and its growth from minute 1 to the end,
#    split by kind of mapping (the collector's heap range, the C heap's main arena, other anonymous memory
#    such as the other threads' C heaps, compiled code, files mapped) at minute 1 and at the end;
#  - the game's --stats at exit: the longest frames within 1 s of a run start or a game over (what each
#    was made of), the full collections while a run was on screen, and the managed bytes allocated per frame.
# The picture cache is made first in a folder of the run's own, so the play is a warm start as a player's
# second one is (a first start also paints pictures in the background during its first minutes).
# Usage: bench/window-soak.sh [MINUTES] [GAME OPTIONS...]   (default 10; from anywhere; needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
shift || true
dotnet build -c Release src/Moonrun.Desktop >/dev/null
G=$PWD/src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11 XDG_DATA_HOME=$out/xdg XDG_CACHE_HOME=$out/cache
dotnet "$G" --headless --frames 30 --data-dir "$out/warm" >/dev/null 2>&1
frames=$((minutes * 3600))
# R every half second from the first death on; pressed while the runner is alive it does nothing.
keys=$(python3 -c "print(','.join(f'R@{f}' for f in range(300, $frames, 30)))")
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$G" --scene Map1-DarkCastle --frames "$frames" --stats --seed 1 \
  --keys "$keys" --data-dir "$out/d" "$@" > "$out/stats.txt" 2>&1 &
runner=$!
# The game is the dotnet process under xvfb-run, told apart from other copies by its data folder.
for _ in $(seq 1 100); do pid=$(pgrep -n -f "^dotnet $G .*--data-dir $out/d" || true); [ -n "$pid" ] && break; sleep 0.1; done
[ -n "$pid" ] || { echo "the game did not start" >&2; cat "$out/stats.txt" >&2; exit 1; }
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  t=$(( $(date +%s) - start ))
  [ -n "$rss" ] && echo "$t $rss" >> "$out/rss.txt"
  # The mappings at minute 1 and, overwritten every sample, near the end.
  if [ "$t" -ge 60 ] && [ ! -f "$out/smaps-1" ]; then cp "/proc/$pid/smaps" "$out/smaps-1" 2>/dev/null || true; fi
  cp "/proc/$pid/smaps" "$out/smaps-end.tmp" 2>/dev/null && mv "$out/smaps-end.tmp" "$out/smaps-end"
  sleep 10
done
wait "$runner" || true
python3 - "$out" <<'PY'
import sys, re, collections
out = sys.argv[1]
rows = [tuple(map(int, l.split())) for l in open(f"{out}/rss.txt") if l.strip()]
mib = lambda kb: kb / 1024
at = lambda t: min(rows, key=lambda r: abs(r[0] - t))[1]
first, last = at(60), rows[-1][1]
print(f"resident memory: {mib(rows[0][1]):.0f} MiB at {rows[0][0]} s, {mib(first):.0f} MiB at minute 1, {mib(last):.0f} MiB at {rows[-1][0]} s "
      f"(minute 1 to the end: {mib(last - first):+.1f} MiB; highest {mib(max(r[1] for r in rows)):.0f} MiB)")
print("samples (s, MiB): " + " ".join(f"{t}:{mib(k):.0f}" for t, k in rows))

def kinds(path):
    maps, cur = [], None
    for line in open(path):
        m = re.match(r"^([0-9a-f]+)-([0-9a-f]+) \S+ \S+ \S+ \S+\s*(.*)$", line)
        if m: cur = [int(m.group(1), 16), int(m.group(2), 16), m.group(3).strip(), 0]; maps.append(cur)
        elif line.startswith("Rss:") and cur: cur[3] = int(line.split()[1])
    # The collector reserves one huge range and commits pieces of it: every anonymous mapping touching it.
    heap = set()
    for h, r in enumerate(maps):
        if r[2] == "" and r[1] - r[0] >= 1 << 33:
            heap.add(h)
            for step in (-1, 1):
                i = h + step
                while 0 <= i < len(maps) and maps[i][2] == "" and (maps[i][1] == maps[i + 1][0] if step < 0 else maps[i][0] == maps[i - 1][1]):
                    heap.add(i); i += step
    k = collections.Counter()
    for i, (lo, hi, name, rss) in enumerate(maps):
        k["managed heap" if i in heap else "C heap (main)" if name == "[heap]" else "other anonymous" if name == ""
          else "compiled code" if "doublemapper" in name else "files"] += rss
    return k, {lo: (hi - lo, name, rss) for i, (lo, hi, name, rss) in enumerate(maps) if i not in heap}
try:
    (a, am), (b, bm) = kinds(f"{out}/smaps-1"), kinds(f"{out}/smaps-end")
    print("by kind, minute 1 -> end (MiB): " + "; ".join(f"{n} {mib(a[n]):.1f} -> {mib(b[n]):.1f} ({mib(b[n] - a[n]):+.1f})" for n in sorted(set(a) | set(b))))
    # Outside the collector's heap, the mappings that grew most (new ones count whole): size reserved, resident before and after.
    grew = sorted(((bm[lo][2] - (am[lo][2] if lo in am else 0), lo) for lo in bm), reverse=True)[:6]
    print("grew most outside the managed heap: " + "; ".join(
        f"{lo:x} {bm[lo][1] or 'anonymous'} {mib(bm[lo][0] / 1024):.1f} MiB reserved, {mib(am[lo][2]) if lo in am else 0:.1f} -> {mib(bm[lo][2]):.1f} resident" for g, lo in grew if g > 0))
except FileNotFoundError:
    pass
text = open(f"{out}/stats.txt").read()
print(text[text.index("Moonrun stats"):].strip())
PY
