#!/bin/sh
# The keyboard focus, photographed from deterministic pointer and key scripts on fresh data directories:
# on the shop after the first attempt (the session's recorded taps up to the retry, then Tab, Tab, Right to Stamina), and on
# the settings reached from the pause overlay by key alone (Esc, Down, Down, Enter, then Down to anti-aliasing), and
# those settings without the focus (settings.png).
# Usage: docs/screenshots/shoot-focus.sh   (from the repository root; needs a display or xvfb-run)
set -e
cd "$(dirname "$0")/../.."
dotnet build app -c Release -v quiet -nologo
out=docs/screenshots
scratch=$(mktemp -d)
game() {
  ${DISPLAY:+env} ${DISPLAY:-xvfb-run -a -s "-screen 0 1280x1024x24"} dotnet app/bin/Release/net10.0/Windlark.dll "$@"
}
# The session's own script up to its first purchase (the retry comes at about 14.4 s, the purchase after 15 s).
session=$(game --session --data-dir "$scratch/record" | grep -o -- '--pointer "[^"]*"' | sed 's/--pointer "//; s/"$//')
first=$(echo "$session" | tr ',' '\n' | awk -F: '$1 < 15.0' | paste -sd, -)
game --seed 12345 --data-dir "$scratch/shop" --pointer "$first,15.0:key=Tab,15.2:key=Tab,15.4:key=Right" \
  --frames 950 --screenshot "$out/15-focus-shop.png"
game --data-dir "$scratch/settings" --pointer "0.5:key=Escape,0.7:key=Down,0.8:key=Down,0.9:key=Enter,1.1:key=Down,1.2:key=Down,1.3:key=Down,1.4:key=Down,1.5:key=Down" \
  --frames 110 --screenshot "$out/16-focus-settings.png"
# The same settings without the focus: a click on the card's title hides it.
game --data-dir "$scratch/settings-plain" --pointer "0.5:key=Escape,0.7:key=Down,0.8:key=Down,0.9:key=Enter,1.2:down@270x60,1.22:up@270x60" \
  --frames 100 --screenshot "$out/settings.png"
game --data-dir "$scratch/start" --pointer "0.5:key=Tab" --frames 60 --screenshot "$out/17-focus-start.png"
