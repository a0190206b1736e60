#!/usr/bin/env bash
# Plays into the first stage on the keyboard, on the current DISPLAY with software GL and a fresh
# home and save folder, and prints our CPU use over the 10 s after the shot (100 % = one core):
# Enter on the home screen plays, Space held then let go shoots, so the ball rolls and then rests
# while the stage waits for the next shot. Also prints the RSS at the end.
#
#   DISPLAY=:63 bench/stage-cpu.sh src/PocketPutt/bin/Release/net10.0/PocketPutt
set -euo pipefail

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

cmd=$1
home=$(mktemp -d)
HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 $cmd >"$home/out.log" 2>&1 &
pid=$!
for _ in $(seq 1600); do
  grep -qE 'first frame of "Home"' "$home/out.log" && break
  kill -0 "$pid" 2>/dev/null || { echo "exited early"; cat "$home/out.log"; exit 1; }
  sleep 0.005
done
window=$(xdotool search --onlyvisible --pid "$pid" | head -1)
sleep 1.5
xdotool windowfocus --sync "$window" 2>/dev/null || true
xdotool key --clearmodifiers Return
for _ in $(seq 1000); do
  grep -qE 'first frame of "Game"' "$home/out.log" && break
  sleep 0.01
done
# Past the stage's opening camera moves, then a full pull.
sleep 4
xdotool keydown space
sleep 1
xdotool keyup space
t0=$(ticks "$pid")
sleep 10
t1=$(ticks "$pid")
rss=$(awk '/VmRSS/ { print $2 }' "/proc/$pid/status")
kill "$pid"
wait "$pid" 2>/dev/null || true
grep -q 'first frame of "Game"' "$home/out.log" || { echo "never reached the stage"; cat "$home/out.log"; exit 1; }
printf 'stage CPU %6.1f %%   RSS at the stage %6.1f MiB\n' "$(echo "($t1 - $t0) * 100 / ($(getconf CLK_TCK) * 10)" | bc -l)" "$(echo "$rss / 1024" | bc -l)"
rm -rf "$home"
