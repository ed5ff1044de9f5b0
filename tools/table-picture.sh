#!/usr/bin/env bash
# Makes the how-to-play card "At the table" pictures (assets/Resources/HowToPlay/AtTable-<lang>.png) from the game
# itself: for each language the game sits down at a seeded table in a window of its own Xvfb, draws from the stack
# on its turn, captures that frame and quits; the asset generator then cuts and scales the captures.
#   tools/table-picture.sh            (needs Xvfb; the seed is 7)
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -nologo -v quiet -c Release src/TileTable.Desktop -o "$work/game"
for n in $(seq 150 250); do [ -e /tmp/.X$n-lock ] || [ -e /tmp/.X11-unix/X$n ] || break; done
Xvfb :$n -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for i in $(seq 100); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
pairs=()
for lang in tr-TR en-US; do
  DISPLAY=:$n ALSOFT_DRIVERS=null "$work/game/TileTable" --table-picture $lang --seed 7 --windowed \
    --data-dir "$work/data-$lang" --capture "$work/$lang.png" > "$work/$lang.log" 2>&1 || { cat "$work/$lang.log"; exit 1; }
  pairs+=("$lang=$work/$lang.png")
done
dotnet run -c Release --project tools/TileTable.AssetGen -- . table-picture "${pairs[@]}"
