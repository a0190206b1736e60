#!/usr/bin/env bash
# Starts each program in turn on the current DISPLAY with software GL and a fresh home and save
# folder, and prints: time to its window being mapped, time to our first home frame (the host's
# "first frame of \"Home\"" line, or the scene's "loaded" line on builds without it; "-" for
# programs that write neither), RSS once it has sat 8 s at its menu, and its CPU use over the 10 s
# after that (100 % = one core). For programs that write the home line it then starts them once
# more and clicks every 30 ms from launch, as an impatient player does: on the title (270, 130 in
# the 540x960 window, where Home has no button) until Home is built, then where Home's Play
# button sits (270, 797); this assumes the 1280x1024 screen below, where the window opens
# centred. It prints when Home showed ("pressed Home", the game's own figure) and when a click
# started a stage ("Play taken": Home took a press; Play pops in over Home's first half second).
#
#   DISPLAY=:63 bench/idle-vs-peer.sh "ours=src/PocketPutt/bin/Release/net10.0/PocketPutt" "peer=/usr/games/neverputt"
set -euo pipefail

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

measure() {
  local name=$1 cmd=$2 home start pid mapped homeat rss t0 t1
  home=$(mktemp -d)
  start=$(date +%s%N)
  HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 $cmd >"$home/out.log" 2>&1 &
  pid=$!
  until xdotool search --onlyvisible --pid "$pid" >/dev/null 2>&1; do
    kill -0 "$pid" 2>/dev/null || { echo "$name: exited before its window showed"; cat "$home/out.log"; return 1; }
    sleep 0.005
  done
  mapped=$((($(date +%s%N) - start) / 1000000))
  homeat=-
  until [ "$(( ($(date +%s%N) - start) / 1000000 ))" -ge 8000 ]; do
    if grep -qE 'first frame of "Home"|Scene: loaded "Home"' "$home/out.log"; then
      homeat=$((($(date +%s%N) - start) / 1000000))
      break
    fi
    sleep 0.005
  done
  sleep "$(awk -v s="$start" -v n="$(date +%s%N)" 'BEGIN { d = 8 - (n - s) / 1e9; print (d > 0 ? d : 0) }')"
  rss=$(awk '/VmRSS/ { print $2 }' "/proc/$pid/status")
  t0=$(ticks "$pid")
  sleep 10
  t1=$(ticks "$pid")
  # Some programs ignore SIGTERM; give them a moment, then kill.
  kill "$pid"
  for _ in $(seq 20); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  printf '%-10s mapped %5d ms   Home %5s ms   RSS %6.1f MiB   idle CPU %6.1f %%\n' "$name" "$mapped" "$homeat" "$(echo "$rss / 1024" | bc -l)" \
    "$(echo "($t1 - $t0) * 100 / ($(getconf CLK_TCK) * 10)" | bc -l)"
  rm -rf "$home"
  if [ "$homeat" != - ]; then pressed "$name" "$cmd"; fi
}

since() { echo $((($(date +%s%N) - $1) / 1000000)); }

pressed() {
  local name=$1 cmd=$2 home start pid clicker homeat playat=-
  home=$(mktemp -d)
  # The window opens centred, 540x960 at (370, 32) on the README's 1280x1024 screen: the pointer
  # waits over the title's spot before launch, and one xdotool clicks every 30 ms from then on.
  xdotool mousemove 640 162
  start=$(date +%s%N)
  HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 $cmd >"$home/out.log" 2>&1 &
  pid=$!
  xdotool click --repeat 170 --delay 30 1 &
  clicker=$!
  while [ "$(since "$start")" -lt 5000 ]; do
    if grep -q 'Scene: loaded "Home"' "$home/out.log"; then xdotool mousemove 640 829; fi
    if grep -q 'Scene: loaded "Game"' "$home/out.log"; then playat=$(since "$start"); break; fi
    sleep 0.01
  done
  kill "$clicker" 2>/dev/null || true
  wait "$clicker" 2>/dev/null || true
  kill "$pid" 2>/dev/null || true
  for _ in $(seq 20); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  homeat=$(sed -n 's/.*first frame of "Home" presented \([0-9]*\) ms after launch.*/\1/p' "$home/out.log" | head -1)
  printf '%-10s clicking from launch: pressed Home %5s ms   Play taken %5s ms\n' "$name" "${homeat:--}" "$playat"
  rm -rf "$home"
}

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for program in "$@"; do
  measure "${program%%=*}" "${program#*=}"
done
