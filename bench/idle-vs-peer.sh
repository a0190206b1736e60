#!/usr/bin/env bash
# Starts each program in turn on the current DISPLAY with software GL and a fresh home and save
# folder, and prints: time to its window being mapped, time to our first home frame (the host's
# "first frame of \"Home\"" line, or the scene's "loaded" line on builds without it; "-" for
# programs that write neither), RSS once it has sat 8 s at its menu, and its CPU use over the 10 s
# after that (100 % = one core).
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
}

for program in "$@"; do
  measure "${program%%=*}" "${program#*=}"
done
