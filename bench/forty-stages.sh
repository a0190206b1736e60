#!/usr/bin/env bash
# Starts a program of ours on the current DISPLAY with software GL and a fresh home and save
# folder, lets it walk through every stage (POCKETPUTT_SMOKE_STAGES: each stage built, drawn and
# left waiting for a shot for the given seconds, then Home again), and prints its RSS and the
# managed heap the window's last tidy logged, once it has sat 8 s at the menu after the last
# stage; and first the same for a run left at the menu, to compare with. Ads are told not to
# fill, so no test ad stands in the way.
#
#   DISPLAY=:63 bench/forty-stages.sh out/pocketputt/PocketPutt [seconds a stage, default 2]
set -euo pipefail

program=$1
seconds=${2:-2}

walk() {
  local label=$1 stages=$2 home pid start rss heap
  home=$(mktemp -d)
  if [ "$stages" = all ]; then
    HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 POCKETPUTT_PLEXA=nofill POCKETPUTT_VANTOR=nofill \
      POCKETPUTT_SMOKE_STAGES=$seconds "$program" >"$home/out.log" 2>&1 &
  else
    HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 POCKETPUTT_PLEXA=nofill POCKETPUTT_VANTOR=nofill \
      "$program" >"$home/out.log" 2>&1 &
  fi
  pid=$!
  start=$(date +%s)
  if [ "$stages" = all ]; then
    until grep -q 'Stage walk: all' "$home/out.log"; do
      kill -0 "$pid" 2>/dev/null || { echo "$label: exited during the walk"; tail "$home/out.log"; return 1; }
      [ $(($(date +%s) - start)) -lt 900 ] || { echo "$label: no end of the walk after 900 s"; return 1; }
      sleep 1
    done
  fi
  sleep 8
  rss=$(awk '/VmRSS/ { print $2 }' "/proc/$pid/status")
  heap=$(sed -n 's/.*collected down to \([0-9.]*\) MiB.*/\1/p' "$home/out.log" | tail -1)
  printf '%-28s %3d stages shown   RSS %6.1f MiB   managed heap %s MiB\n' "$label" \
    "$(grep -c 'Scene: loaded "Game"' "$home/out.log" || true)" "$(echo "$rss / 1024" | bc -l)" "${heap:--}"
  kill "$pid"
  for _ in $(seq 20); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  rm -rf "$home"
}

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
walk "menu, no stage" none
walk "menu after every stage" all
