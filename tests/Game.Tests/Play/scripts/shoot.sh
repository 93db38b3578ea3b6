#!/bin/sh
# Pictures of a level while pouring: shoot.sh LEVEL OUT.png [SECONDS_HELD]
# Starts the game with LEVEL current (every level unlocked), presses play and holds the pointer.
set -e
level=$1; out=$2; held=${3:-3}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../../../.." && pwd)
data=$(mktemp -d)
stars=$(python3 -c "print(','.join(['0']*80))")
printf '{"NowLevel": %s, "UnlockedLevel": 80, "StarsList": "%s"}' "$level" "$stars" > "$data/prefs.json"
script="$data/script.txt"
cat > "$script" <<SCRIPT
wait 4.5
click MainMenuPanel/playBtn
wait 0.5
down 360 700
wait $held
screenshot $out
up
SCRIPT
cd "$repo"
artifacts=${ARTIFACTS:-/tmp/jr-play}
dotnet build src/Desktop --artifacts-path "$artifacts" > "$data/build.txt" 2>&1 || echo "build failed, using the last build" >&2
xvfb-run -a -s "-screen 0 1280x1024x24" "$artifacts/bin/Desktop/debug/JellyRain" --assets "$repo/assets" --script "$script" --data-dir "$data" --seed 1 > "$data/out.txt" 2>&1 || { cat "$data/out.txt"; exit 1; }
grep -E "^error|screenshot" "$data/out.txt" || true
rm -rf "$data"
