#!/usr/bin/env bash
# Takes the store screenshots again with the game's own screen browser (needs xvfb-run):
#   packaging/linux/screenshots/take.sh
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
dotnet build "$root/tools/ScreenBrowser" -c Release -nologo -v quiet -clp:ErrorsOnly
browser=$(ls "$root"/tools/ScreenBrowser/bin/Release/*/ScreenBrowser.dll | head -n 1)
# Screen and the level the record has reached: a home with photos won, a level, its win, a fuller album.
for shot in "home 3" "board 4" "win 4" "album 11"; do
  set -- $shot
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$browser" --screen "$1" --level "$2" --window-size 1280x720 --out "$here/$1.png"
done
