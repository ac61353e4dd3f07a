#!/usr/bin/env bash
# How long the game takes to quit on a signal, headless and in a window (under Xvfb): ROUNDS rounds
# of each signal (TERM, INT, HUP) in each mode, each on a data folder of its own with the local
# server up; prints each round's time from the signal to the process gone and its exit code, then
# min/median/max per mode. Needs xvfb-run for the window rounds.
#
#   bench/signal-quit.sh [ROUNDS]     # default 3
set -euo pipefail
rounds=${1:-3}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Moonrun.Desktop" >/dev/null
game="$root/src/Moonrun.Desktop/bin/Release/net10.0/Moonrun.Desktop.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

one() { # mode signal n
  local mode=$1 sig=$2 n=$3 data="$work/$1-$2-$3/moonrun" out="$work/$1-$2-$3.out" pidfile="$work/$1-$2-$3.pid"
  mkdir -p "$(dirname "$data")"
  if [ "$mode" = window ]; then
    SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null MOONRUN_SERVER_ADDRESS= xvfb-run -a -s "-screen 0 1280x720x24" \
      sh -c 'echo $$ > "$0"; exec env --default-signal=INT dotnet "$@"' "$pidfile" "$game" --data-dir "$data" >"$out" 2>&1 &
  else
    ( echo $BASHPID > "$pidfile"; MOONRUN_SERVER_ADDRESS= exec env --default-signal=INT dotnet "$game" --headless --data-dir "$data" ) >"$out" 2>&1 &
  fi
  local wrapper=$!
  for _ in $(seq 600); do grep -q "local server listening" "$out" 2>/dev/null && break; sleep 0.1; done
  local pid; pid=$(cat "$pidfile")
  local t0; t0=$(date +%s.%N)
  kill -"$sig" "$pid"
  while kill -0 "$pid" 2>/dev/null; do sleep 0.01; done
  local t1; t1=$(date +%s.%N)
  local code=0; wait "$wrapper" || code=$?
  printf '%s %s round %d: %.2f s, exit %d\n' "$mode" "$sig" "$n" "$(echo "$t1 - $t0" | bc)" "$code"
}

# A shell starts background jobs with SIGINT ignored (and a script started in the background passes
# that on): `env --default-signal=INT` gives the game the signal's default back, as a terminal would.
for mode in headless window; do
  [ "$mode" = window ] && ! command -v xvfb-run >/dev/null && { echo "window: no xvfb-run, skipped"; continue; }
  for n in $(seq "$rounds"); do for sig in TERM INT HUP; do one "$mode" "$sig" "$n" >> "$work/all.txt"; tail -1 "$work/all.txt"; done; done
done
for mode in headless window; do
  grep "^$mode " "$work/all.txt" | awk '{print $5}' | sort -n | awk -v m="$mode" \
    '{a[NR]=$1} END { if (NR) printf "%s: %d quits, min %.2f s, median %.2f s, max %.2f s\n", m, NR, a[1], a[int((NR+1)/2)], a[NR] }'
done
