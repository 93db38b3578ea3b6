#!/bin/sh
# Builds the Linux release and starts it as a player's machine would: no .NET on the machine (the
# installation is hidden behind an empty folder where that is possible, i.e. as root with unshare),
# an empty PATH, a fresh data folder. Once headless, once in a window under Xvfb; each run plays
# level 1 to the win and must save "NowLevel" 2.
#   bench/GameBench/check-release.sh [OUT_DIR]      (default: publish/linux-x64)
# ARTIFACTS=DIR puts the build's intermediate files there instead of the projects' bin/ and obj/.
set -eu
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=${1:-$repo/publish/linux-x64}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "publishing to $out ..."
dotnet publish "$repo/src/Desktop" -c Release -r linux-x64 --self-contained -o "$out" ${ARTIFACTS:+--artifacts-path "$ARTIFACTS"} >"$work/publish.log" 2>&1 || { cat "$work/publish.log"; exit 1; }
[ -x "$out/JellyRain" ] || { echo "FAIL: no $out/JellyRain"; exit 1; }
[ -f "$out/assets/Scenes/StartScene.json" ] || { echo "FAIL: the assets are not beside the program"; exit 1; }
[ -f "$out/libraylib.so" ] || { echo "FAIL: Raylib's native library is not beside the program"; exit 1; }
echo "ok: $(du -sh "$out" | cut -f1) in $out, assets and libraylib.so beside the program"

cat >"$work/play.txt" <<EOF
wait 4.5
screenshot $work/menu.png
click MainMenuPanel/playBtn
hold 10 360 700
wait 6
screenshot $work/won.png
EOF

# Where the .NET installation lives, to hide it (the SDK and its shared runtimes).
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)
hide=""
if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1 && [ -n "$dotnet_home" ] && [ -d "$dotnet_home" ]; then
  hide="mount -t tmpfs none $dotnet_home &&"
  echo "the .NET installation at $dotnet_home is hidden from the runs"
else
  echo "note: not root or no unshare: the runs only get an empty PATH (the .NET installation stays on disk)"
fi

run() { # run NAME COMMAND...: COMMAND in a clean environment, .NET hidden when possible
  name=$1; shift
  if [ -n "$hide" ]; then unshare -m sh -c "$hide $*" >"$work/$name.log" 2>&1; else sh -c "$*" >"$work/$name.log" 2>&1; fi
}

check() { # check NAME DATA_DIR
  grep -q '"NowLevel": 2' "$2/prefs.json" 2>/dev/null || { echo "FAIL: $1 run did not save the win:"; cat "$work/$1.log"; exit 1; }
  echo "ok: $1 run played level 1 to the win ($(tr -d ' \n' <"$2/prefs.json"))"
}

run headless "env -i HOME=$work PATH=/nonexistent $out/JellyRain --headless --seed 1 --data-dir $work/headless --script $work/play.txt"
check headless "$work/headless"

if command -v xvfb-run >/dev/null 2>&1; then
  run window "xvfb-run -a -s '-screen 0 1280x1024x24' sh -c 'env -i DISPLAY=\$DISPLAY XAUTHORITY=\$XAUTHORITY HOME=$work PATH=/nonexistent $out/JellyRain --seed 1 --data-dir $work/window --script $work/play.txt'"
  check window "$work/window"
  [ -s "$work/menu.png" ] && [ -s "$work/won.png" ] || { echo "FAIL: the window run wrote no screenshots"; cat "$work/window.log"; exit 1; }
  echo "ok: window run took its screenshots"
else
  echo "skipped the window run: xvfb-run is not installed"
fi
echo "the release runs without the .NET SDK"
