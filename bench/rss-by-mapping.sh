#!/usr/bin/env bash
# Starts each program in turn like idle-vs-peer.sh (current DISPLAY, software GL, fresh home and
# save folder), lets it sit 8 s at its menu and prints where its resident memory is, from
# /proc/PID/smaps, in MiB: the software renderer (LLVM, the swrast driver, X shared memory), the
# malloc heap, other anonymous memory (a managed heap, thread stacks), the program's own files
# (its binary and the libraries beside it), ICU, OpenSSL, and every other library.
#
#   DISPLAY=:63 bench/rss-by-mapping.sh "package=out/pocketputt/PocketPutt" "peer=/usr/games/neverputt"
set -euo pipefail

summarise() {
  local pid=$1 folder=$2
  awk -v folder="$folder" '
    /^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6 ? $6 : "[anon]"); for (i = 7; i <= NF; i++) name = name " " $i; next }
    /^Rss:/ {
      kb = $2
      if (name ~ /libLLVM|swrast_dri|dri\/|SYSV/) g = "renderer"
      else if (name == "[heap]") g = "malloc heap"
      else if (name == "[anon]" || name ~ /^\[(stack|anon)/) g = "anonymous"
      else if (folder != "" && index(name, folder) == 1) g = "own files"
      else if (name ~ /libicu/) g = "ICU"
      else if (name ~ /libcrypto|libssl/) g = "OpenSSL"
      else if (name ~ /dotnet\/shared|libcoreclr|libclrjit|System\.|Microsoft\./) g = ".NET runtime"
      else g = "other libraries"
      sum[g] += kb; total += kb
    }
    END {
      n = split("renderer,malloc heap,anonymous,own files,.NET runtime,ICU,OpenSSL,other libraries", order, ",")
      for (i = 1; i <= n; i++) printf "  %-16s %7.1f\n", order[i], sum[order[i]] / 1024
      printf "  %-16s %7.1f\n", "total", total / 1024
    }' "/proc/$pid/smaps"
}

for program in "$@"; do
  name=${program%%=*}
  cmd=${program#*=}
  home=$(mktemp -d)
  HOME=$home POCKETPUTT_DATA_DIR=$home/data LIBGL_ALWAYS_SOFTWARE=1 $cmd >"$home/out.log" 2>&1 &
  pid=$!
  sleep 8
  kill -0 "$pid" 2>/dev/null || { echo "$name: exited early"; cat "$home/out.log"; continue; }
  exe=$(readlink -f "/proc/$pid/exe")
  folder=$(dirname "$(readlink -f "$(command -v "${cmd%% *}")")")
  echo "$name ($(basename "$exe"))"
  summarise "$pid" "$folder/"
  kill "$pid"
  for _ in $(seq 20); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  rm -rf "$home"
done
