#!/usr/bin/env bash
# Side by side with the bare MonoGame yardstick, in one run under one Xvfb:
#  1. start-up: whole processes, alternating, N pairs (wall, CPU, peak memory), the game saving its
#     first frame and the yardstick its fifth, as the yardstick's README says;
#  2. drawing headroom: both uncapped for 1200 frames, the game in its busiest scene (the wolf's
#     medal field with the magnet and boost on), with the game's --stats beside the yardstick's fps.
# Usage: bench/compare-window.sh [PAIRS]   (from the project root; needs xvfb-run and /usr/bin/time)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-7}
yard_dir=${YARDSTICK_DIR:-../shared/yardsticks/bare-monogame}
dotnet build -c Release "$yard_dir" >/dev/null
dotnet build -c Release src/Moonrun.Desktop >/dev/null
Y=$yard_dir/bin/Release/net10.0/BareMonoGame.dll
G=src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll
out=$(mktemp -d)
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11
# One run of the game first, so the start-up cache of pictures and sounds exists as it does for a player.
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$G" --screenshot "$out/warm.png" --frames 1 >/dev/null 2>&1 || true

xvfb-run -a -s "-screen 0 1280x720x24" bash -s "$pairs" "$Y" "$G" "$out" <<'EOF'
pairs=$1 Y=$2 G=$3 out=$4
for i in $(seq 1 "$pairs"); do
  /usr/bin/time -o "$out/y$i" -f '%e %U %S %M' dotnet "$Y" --frames 5 --sprites 0 --layers 0 --shot "$out/bare.png" >/dev/null 2>&1
  /usr/bin/time -o "$out/g$i" -f '%e %U %S %M' dotnet "$G" --screenshot "$out/game.png" --frames 1 >/dev/null 2>&1
done
dotnet "$Y" --frames 1200 --uncapped > "$out/yard-uncapped.txt" 2>&1
dotnet "$G" --scene Map1-DarkCastle --frames 1200 --uncapped --stats --grant-items 3 --keys X@200,C@210,Z@300,Z@700 > "$out/game-uncapped.txt" 2>&1
EOF

python3 - "$out" "$pairs" <<'EOF'
import statistics, sys, re
out, n = sys.argv[1], int(sys.argv[2])
def read(p):
    w, u, s, m = open(p).read().split()[-4:]
    return float(w), float(u) + float(s), int(m) / 1024
y = [read(f"{out}/y{i}") for i in range(1, n + 1)]
g = [read(f"{out}/g{i}") for i in range(1, n + 1)]
med = lambda v, k: statistics.median(x[k] for x in v)
print(f"start-up, {n} pairs (median): wall {med(g,0):.2f} s vs {med(y,0):.2f} s = {med(g,0)/med(y,0):.2f}x; "
      f"CPU {med(g,1):.2f} s vs {med(y,1):.2f} s = {med(g,1)/med(y,1):.2f}x; "
      f"peak memory {med(g,2):.0f} MiB vs {med(y,2):.0f} MiB = {med(g,2)/med(y,2):.2f}x")
yf = float(re.search(r"fps ([\d.]+)", open(f"{out}/yard-uncapped.txt").read()).group(1))
gt = open(f"{out}/game-uncapped.txt").read()
gf = float(re.search(r"([\d.]+) fps \(uncapped\)", gt).group(1))
print(f"uncapped, 1200 frames: game {gf:.1f} fps vs yardstick {yf:.1f} fps = {gf/yf:.2f}x")
print(gt[gt.index("Moonrun stats"):].strip())
EOF
