#!/usr/bin/env bash
# The game's window beside the bare MonoGame yardstick, in one run under one Xvfb, interleaved:
#  1. start-up, PAIRS rounds of three whole processes (yardstick, game with its picture cache, game
#     without one), each to its fifth frame: wall time, CPU time and peak memory;
#  2. drawing headroom, PAIRS rounds per scene of the yardstick and the game, both uncapped for
#     FRAMES frames, in four scenes (the run with the wolf, magnet and boost on; the main menu; the
#     wheel of luck; the store's item page), with the game's draw calls per frame;
#  3. default settings (vsync on, which a virtual display does not wait for), PAIRS rounds of ten
#     seconds of the run scene beside the yardstick at its own 60 Hz: frames drawn and CPU time.
# Every figure is a ratio of two processes run one after the other; min / median / max over the rounds.
# The game's start-up is given twice: to its fifth frame (its own --stats line: wall time since the
# process started, CPU time and peak memory by then) and as the whole process, which for a first
# start also paints what the five frames did not need and writes the cache before it exits.
# Usage: bench/compare-window.sh [PAIRS] [FRAMES]   (from anywhere; needs xvfb-run and /usr/bin/time)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-5}
frames=${2:-1200}
# The yardstick lies in shared/ beside the repository (a worktree may sit a level deeper); it is
# built from a copy, since shared/ may be read-only.
yard_dir=${YARDSTICK_DIR:-}
for d in ../shared/yardsticks/bare-monogame ../../shared/yardsticks/bare-monogame; do
  [ -z "$yard_dir" ] && [ -f "$d/Program.cs" ] && yard_dir=$d
done
[ -n "$yard_dir" ] || { echo "no yardstick: set YARDSTICK_DIR to the bare-monogame folder" >&2; exit 2; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
mkdir "$out/yardstick" && cp "$yard_dir"/*.cs "$yard_dir"/*.csproj "$out/yardstick/"
dotnet build -c Release "$out/yardstick" -o "$out/yardstick/bin" >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
dotnet build -c Release src/Moonrun.Desktop >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
Y=$out/yardstick/bin/BareMonoGame.dll
G=$PWD/src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11
export XDG_CACHE_HOME=$out/cache XDG_DATA_HOME=$out/xdg

xvfb-run -a -s "-screen 0 1280x720x24" bash -s "$pairs" "$frames" "$Y" "$G" "$out" <<'EOF'
set -u
pairs=$1 frames=$2 Y=$3 G=$4 out=$5
T='%e %U %S %M'
# A player's data folder after a first start (the news banner seen) and a picture cache: each
# measured run gets a fresh copy of it, so none meets a prompt an earlier run brought on.
dotnet "$G" --scene MainMenu --frames 150 --data-dir "$out/template/d" --server http://127.0.0.1:9 >/dev/null 2>&1
fresh() { rm -rf "$out/run"; cp -r "$out/template" "$out/run"; }

for i in $(seq 1 "$pairs"); do
  /usr/bin/time -o "$out/start-y$i" -f "$T" dotnet "$Y" --frames 5 --sprites 0 --layers 0 --shot "$out/bare.png" >/dev/null 2>&1
  fresh; /usr/bin/time -o "$out/start-w$i" -f "$T" dotnet "$G" --screenshot "$out/game.png" --frames 5 --stats --data-dir "$out/run/d" > "$out/start-wo$i" 2>&1
  fresh; XDG_CACHE_HOME=$out/cold-$i /usr/bin/time -o "$out/start-c$i" -f "$T" dotnet "$G" --screenshot "$out/game.png" --frames 5 --stats --data-dir "$out/run/d" > "$out/start-co$i" 2>&1
  rm -rf "$out/cold-$i"
done

# The scenes, uncapped: one game step per drawn frame. No companion server in the process (it has
# nothing to do with drawing and starts at a moment that differs run to run).
declare -A scene=(
  [run]="--scene Map1-DarkCastle --grant-items 3 --keys X@200,C@210,Z@300,Z@700"
  [menu]="--scene MainMenu --keys Enter@40"
  [wheel]="--scene WheelOfLuck"
  [store]="--scene MainMenu --keys Enter@40,Down@70,Enter@100"
)
for i in $(seq 1 "$pairs"); do
  for s in run menu wheel store; do
    dotnet "$Y" --frames "$frames" --uncapped > "$out/fps-y-$s-$i" 2>&1
    fresh; dotnet "$G" ${scene[$s]} --frames "$frames" --uncapped --stats --seed 1 --data-dir "$out/run/d" --server http://127.0.0.1:9 > "$out/fps-g-$s-$i" 2>&1
  done
done

# Default settings: vsync asked for, the game's own pacing holds it to the display's rate.
for i in $(seq 1 "$pairs"); do
  /usr/bin/time -o "$out/vsync-y$i" -f "$T" dotnet "$Y" --frames 600 > "$out/vsync-yo$i" 2>&1
  fresh; /usr/bin/time -o "$out/vsync-g$i" -f "$T" dotnet "$G" ${scene[run]} --frames 600 --stats --seed 1 --data-dir "$out/run/d" --server http://127.0.0.1:9 > "$out/vsync-go$i" 2>&1
done
EOF

python3 - "$out" "$pairs" <<'EOF'
import statistics, sys, re
out, n = sys.argv[1], int(sys.argv[2])
def timed(p):
    w, u, s, m = open(p).read().split()[-4:]
    return float(w), float(u) + float(s), int(m) / 1024
def spread(ratios):
    return f"{min(ratios):.2f} / {statistics.median(ratios):.2f} / {max(ratios):.2f}"
rounds = range(1, n + 1)
def at_frame5(p):
    m = re.search(r"frame 5 drawn ([\d.]+) s after the process started, ([\d.]+) s of CPU, peak memory (\d+) MiB", open(p).read())
    return float(m.group(1)), float(m.group(2)), float(m.group(3))
print(f"== start-up, {n} rounds (ratio to the yardstick, which ends at its fifth frame: min / median / max)")
y = [timed(f"{out}/start-y{i}") for i in rounds]
for kind, name, read in (("w", "with the picture cache, to frame 5", lambda i: at_frame5(f"{out}/start-wo{i}")),
                         ("c", "without it (first start, new build), to frame 5", lambda i: at_frame5(f"{out}/start-co{i}")),
                         ("w", "with the picture cache, whole process", lambda i: timed(f"{out}/start-w{i}")),
                         ("c", "without it, whole process (painting the rest and writing the cache at exit)", lambda i: timed(f"{out}/start-c{i}"))):
    g = [read(i) for i in rounds]
    cells = []
    for k, label in ((0, "wall"), (1, "CPU"), (2, "peak memory")):
        cells.append(f"{label} {spread([a[k] / b[k] for a, b in zip(g, y)])}")
    med = lambda v, k: statistics.median(x[k] for x in v)
    print(f"  {name}: " + "; ".join(cells) +
          f"  (medians: game {med(g,0):.2f} s, {med(g,1):.2f} s CPU, {med(g,2):.0f} MiB; yardstick {med(y,0):.2f} s, {med(y,1):.2f} s CPU, {med(y,2):.0f} MiB)")

print(f"== uncapped fps, {n} rounds per scene (game / yardstick: min / median / max)")
for s in ("run", "menu", "wheel", "store"):
    ratios, calls, fps = [], [], []
    for i in rounds:
        yt = open(f"{out}/fps-y-{s}-{i}").read()
        gt = open(f"{out}/fps-g-{s}-{i}").read()
        yf = float(re.search(r"fps ([\d.]+)", yt).group(1))
        gf = float(re.search(r"([\d.]+) fps \(uncapped\)", gt).group(1))
        ratios.append(gf / yf); fps.append(gf)
        calls.append(float(re.search(r"draw calls per frame: mean ([\d.]+)", gt).group(1)))
    print(f"  {s:6} {spread(ratios)}   game {statistics.median(fps):.1f} fps, {statistics.median(calls):.1f} draw calls per frame")

print(f"== default settings (vsync on, a display that does not wait), 600 frames, {n} rounds")
cpu, drawn = [], []
for i in rounds:
    yw, yc, _ = timed(f"{out}/vsync-y{i}")
    gw, gc, _ = timed(f"{out}/vsync-g{i}")
    cpu.append(gc / yc)
    drawn.append(float(re.search(r"([\d.]+) fps", open(f"{out}/vsync-go{i}").read()).group(1)))
print(f"  CPU time, game / yardstick: {spread(cpu)}; game frames drawn a second: {min(drawn):.1f} / {statistics.median(drawn):.1f} / {max(drawn):.1f}")
last = open(f"{out}/fps-g-run-{n}").read()
print(last[last.index("Moonrun stats"):].strip())
EOF
