#!/bin/sh
# Makes the pictures of one whole session (01-… to 09-…) and those taken in the same run: the best flight's ribbon on
# the second attempt and the fade between levels; then the course in a landscape and in a very tall window. Every
# command gives the same picture on every run (the window runs on the fixed clock).
# Usage: docs/screenshots/shoot-session.sh   (from the repository root; needs a display or xvfb-run)
set -e
cd "$(dirname "$0")/../.."
dotnet build app -c Release -v quiet -nologo
out=docs/screenshots
scratch=$(mktemp -d)
dll=app/bin/Release/net10.0/Windlark.dll
window() { ${DISPLAY:+env} ${DISPLAY:-xvfb-run -a -s "-screen 0 1400x1500x24"} dotnet "$dll" "$@"; }

dotnet "$dll" --session --data-dir "$scratch/session" > "$scratch/session.txt"
seed=$(sed -n 's/^--seed \([0-9]*\) .*/\1/p' "$scratch/session.txt")
pointer=$(sed -n 's/.*--pointer "\([^"]*\)".*/\1/p' "$scratch/session.txt")
shots=$(sed -n 's/.*--screenshots "\([^"]*\)".*/\1/p' "$scratch/session.txt")
frame() { sed -n "s/^ *frame *\([0-9]*\) *$1\$/\1/p" "$scratch/session.txt"; }
# Counted from the session's own moments: the second attempt's flight follows the purchase; level 2's shop is shown
# 1.2 s after the reload, whose fade-out and fade-in take 0.35 s each.
purchase=$(frame 07-purchase)
shop2=$(frame 09-level-2-shop)
extra="$((purchase + 293)):$out/10-best-flight-ribbon.png,$((shop2 - 81)):$out/11-fade-out-between-levels.png,$((shop2 - 67)):$out/12-fade-in-level-2.png"
window --seed "$seed" --data-dir "$scratch/window" --pointer "$pointer" --screenshots "$shots,$extra" > "$scratch/window.txt" 2>&1

# A tap to start, then the run-up: the camera's fitted view in a wide and in a very tall window.
window --seed "$seed" --data-dir "$scratch/wide" --width 1280 --height 720 --pointer "1.0:down@640x360,1.02:up@640x360" \
  --screenshots "130:$out/13-course-1280x720.png" > "$scratch/wide.txt" 2>&1
window --seed "$seed" --data-dir "$scratch/tall" --width 540 --height 1400 --pointer "1.0:down@270x700,1.02:up@270x700" \
  --screenshots "130:$out/14-course-540x1400.png" > "$scratch/tall.txt" 2>&1
rm -rf "$scratch"
