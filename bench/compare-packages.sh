#!/usr/bin/env bash
# How fast the packaged game starts, beside the bare MonoGame yardstick, in one run under one Xvfb:
# the framework-dependent build (dotnet Moonrun.Desktop.dll, what `dotnet run` plays), the
# self-contained build as the packages ship it without ready-to-run code, and with it. Whole
# processes, in turn, N rounds; each build keeps its own cache of pictures (made by one run first,
# as a player's first start makes it). The game saves its first frame, the yardstick its fifth,
# as in bench/compare-window.sh.
# Usage: bench/compare-packages.sh [ROUNDS]   (from the project root; needs xvfb-run, /usr/bin/time)
set -euo pipefail
cd "$(dirname "$0")/.."
source packaging/common.sh
rounds=${1:-7}
yard_dir=${YARDSTICK_DIR:-../shared/yardsticks/bare-monogame}
[ -d "$yard_dir" ] || { echo "no yardstick at $yard_dir: set YARDSTICK_DIR" >&2; exit 2; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release "$yard_dir" -v quiet -nologo >/dev/null
dotnet build -c Release src/Moonrun.Desktop -v quiet -nologo >/dev/null
MOONRUN_READY_TO_RUN=false publish_self_contained src/Moonrun.Desktop "$out/sc" 2>/dev/null
MOONRUN_READY_TO_RUN=true publish_self_contained src/Moonrun.Desktop "$out/r2r" 2>/dev/null
echo "installed size: self-contained $(du -sh "$out/sc" | cut -f1), with ready-to-run $(du -sh "$out/r2r" | cut -f1)"

export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11
xvfb-run -a -s "-screen 0 1280x720x24" bash -s "$rounds" "$out" "$yard_dir/bin/Release/net10.0/BareMonoGame.dll" \
  "$PWD/src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll" <<'EOF'
rounds=$1 out=$2 Y=$3 G=$4
run() { # name, command...
  local name=$1; shift
  XDG_CACHE_HOME="$out/cache-$name" XDG_DATA_HOME="$out/data-$name" /usr/bin/time -a -o "$out/$name.times" -f '%e %U %S %M' "$@" >/dev/null 2>&1
}
game() { case $1 in
  fdd) run fdd dotnet "$G" --screenshot "$out/shot.png" --frames 1 ;;
  sc) run sc "$out/sc/Moonrun.Desktop" --screenshot "$out/shot.png" --frames 1 ;;
  r2r) run r2r "$out/r2r/Moonrun.Desktop" --screenshot "$out/shot.png" --frames 1 ;;
  yard) run yard dotnet "$Y" --frames 5 --sprites 0 --layers 0 --shot "$out/bare.png" ;;
esac; }
for b in fdd sc r2r; do game $b; rm -f "$out/$b.times"; done   # the caches, as a first start makes them
order=(yard fdd sc r2r)
for i in $(seq 1 "$rounds"); do
  for k in 0 1 2 3; do game "${order[$(( (i + k) % 4 ))]}"; done
done
EOF

python3 - "$out" <<'EOF'
import statistics, sys
out = sys.argv[1]
def read(name):
    rows = [l.split() for l in open(f"{out}/{name}.times") if l.strip() and l[0].isdigit()]
    return [(float(w), float(u) + float(s), int(m) / 1024) for w, u, s, m in rows]
y = read("yard")
for name, label in (("fdd", "framework-dependent"), ("sc", "self-contained"), ("r2r", "self-contained, ready-to-run")):
    g = read(name)
    parts = []
    for k, what in ((0, "wall"), (1, "CPU"), (2, "peak memory")):
        ratios = sorted(a[k] / b[k] for a, b in zip(g, y))
        parts.append(f"{what} {min(ratios):.2f}/{statistics.median(ratios):.2f}/{max(ratios):.2f}x")
    print(f"{label:30} (median {statistics.median(x[0] for x in g):.2f} s wall, {statistics.median(x[1] for x in g):.2f} s CPU): " + ", ".join(parts))
print(f"{'yardstick':30} (median {statistics.median(x[0] for x in y):.2f} s wall, {statistics.median(x[1] for x in y):.2f} s CPU); ratios are min/median/max of the rounds' pairs")
EOF
