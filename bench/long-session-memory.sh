#!/bin/bash
# The memory of a long session of random play: the monkey plays the real game headless for MINUTES
# of wall time while its resident memory is sampled every 10 s; prints the size after 2 minutes, the
# largest, the size at the end and the end's ratio to the 2-minute size.
#   bench/long-session-memory.sh [MINUTES=20] [SEED=7]
set -euo pipefail
minutes=${1:-20}
seed=${2:-7}
repo=$(cd "$(dirname "$0")/.." && pwd)
out=${ARTIFACTS:-/tmp/jr-long-session}
dotnet build "$repo/tools/Monkey" -c Release -o "$out/monkey" -v quiet -nologo >/dev/null
samples="$out/rss-seed$seed.txt"
: > "$samples"
# Game minutes far beyond the wall time: the run is stopped from here.
"$out/monkey/JellyRain.Monkey" --minutes 1000000 --seed "$seed" --assets "$repo/assets" > "$out/monkey-seed$seed.log" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null; do
  elapsed=$(( $(date +%s) - start ))
  rss=$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && echo "$elapsed $rss" >> "$samples"
  [ "$elapsed" -ge $(( minutes * 60 )) ] && break
  sleep 10
done
kill "$pid" 2>/dev/null || true
awk -v minutes="$minutes" '
  $1 >= 120 && at2 == "" { at2 = $2 }
  { if ($2 > top) top = $2; last = $2; t = $1 }
  END {
    if (at2 == "") { print "the run ended before 2 minutes"; exit 1 }
    printf "after 2 min %.0f MB, largest %.0f MB, after %.1f min %.0f MB: %.2fx the 2-minute size\n", at2 / 1024, top / 1024, t / 60, last / 1024, last / at2
  }' "$samples"
