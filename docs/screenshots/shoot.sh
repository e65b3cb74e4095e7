#!/bin/sh
# Makes the pictures in this folder from deterministic pointer scripts: each command gives the same picture on
# every run (the window runs on the fixed clock). The long scripts in scripts/ were recorded from the balance
# simulation's pilot; the profiles seeded below give the upgrade levels those flights need.
# Usage: docs/screenshots/shoot.sh   (from the repository root; needs a display or xvfb-run)
set -e
cd "$(dirname "$0")/../.."
dotnet build app -c Release -v quiet -nologo
out=docs/screenshots
scratch=$(mktemp -d)
run() { # name frames script [stamina cloth]
  dir="$scratch/$1"
  mkdir -p "$dir"
  if [ -n "$4" ]; then
    printf '{"format":1,"values":{"UserInfoRepository":{"string":"{\\u0022_userInfo\\u0022:{\\u0022_level\\u0022:0,\\u0022_playCount\\u0022:12,\\u0022_coin\\u0022:500,\\u0022_incomeLevel\\u0022:3,\\u0022_staminaLevel\\u0022:%s,\\u0022_clothLevel\\u0022:%s,\\u0022_maxLandingPoint\\u0022:0,\\u0022_tutorialShop\\u0022:false}}"}}}' "$4" "$5" > "$dir/prefs.json"
  fi
  ${DISPLAY:+env} ${DISPLAY:-xvfb-run -a -s "-screen 0 1280x1024x24"} dotnet app/bin/Release/net10.0/Windlark.dll \
    --scene course-test --data-dir "$dir" --pointer "$3" --frames "$2" --screenshot "$out/$1.png" > "$dir/log.txt" 2>&1 &
}
window() { # name options…: any scene, a fresh profile
  dir="$scratch/$1"
  mkdir -p "$dir"
  shot="$out/$1.png"
  shift
  ${DISPLAY:+env} ${DISPLAY:-xvfb-run -a -s "-screen 0 2000x1200x24"} dotnet app/bin/Release/net10.0/Windlark.dll \
    --data-dir "$dir" "$@" --screenshot "$shot" > "$dir/log.txt" 2>&1 &
}
glide="0.2:down,0.3:up,3.0:down,5.0:up"
# The sandbox's character lying in one piece after its landing.
window sandbox-ragdoll --scene sandbox-player --pointer "$glide" --frames 640
# The game's start screen in full HD, with its controls under "TAP TO START" (540×960: 01-shop-start-only.png).
window start-hint-1080p --width 1920 --height 1080 --frames 90
# The run-up, a moment after the tap.
run course-run-up 150 "0.2:down,0.3:up"
# One glide from a perfect take-off on a fresh profile, the landing, then the way back to the start.
run stamina-gliding 230 "$glide"
run stamina-red-zone 296 "$glide"
run ragdoll-landed 680 "$glide"
wait
run way-back-1 772 "$glide"
run way-back-2 800 "$glide"
run way-back-3 845 "$glide"
wait
# A second attempt that runs off the end: the last-landing flag beside the best one.
run landing-flags 1390 "$glide,16.0:down,16.1:up"
# The character between the camera and the x2 gate: its label hides.
run gate-label-hidden 590 "$(cat $out/scripts/gate.txt)" 9 9
# Out of the cloud bank: the camera leaves it without a white screen.
run cloud-bank-leaving 903 "$(cat $out/scripts/cloud-bank.txt)" 12 12
wait
# All the way to the goal.
run goal-celebration 3625 "$(cat $out/scripts/goal.txt)" 12 12
wait
rm -rf "$scratch"
