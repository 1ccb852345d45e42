#!/usr/bin/env bash
# A new level made in the editor, played by xdotool in a virtual display, with a screenshot
# after each step: `nosh edit` of a file that does not exist opens the starter level; two
# tables and a guard are placed from the palette and dragged into place on the 0.5 grid (a
# click on the gizmo moves nothing); a table is renamed by typing its name and clicking
# away; the camera is turned by 15 degrees in the property panel (it keeps looking down);
# the level is saved and played with F5; back in the editor, the screen UI is shown over the view. Then the saved file is validated and won by the bot.
# Needs Xvfb, xdotool and ImageMagick's import. Usage: docs/screenshots/new-level-session.sh
# [OUT_DIR] (default docs/screenshots); the new level is left in a temporary folder it prints.
# The level is saved as Diner.json in that folder: a level of its own, outside the round of
# Level1 to Level3, which plays as itself. The pointer positions are those of the editor's layout at 1600x1000,
# with the view turned to look straight down: world (x, z) is near pixel
# (800 + 60 x, 500 - 61.5 (z - 6)), and a placed template lands at the view's centre (800, 500).
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(realpath "${1:-$repo/docs/screenshots}")
nosh="$repo/src/Nosh.App/bin/Release/net10.0/nosh"
work=$(mktemp -d)
level="$work/Diner.json"

display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1600x1000x24 >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
sleep 1
"$nosh" edit "$level" --screen 1600x1000 >"$work/editor.log" 2>&1 &
editor=$!
trap 'kill $editor 2>/dev/null || true; kill $xvfb 2>/dev/null || true' EXIT
sleep 4

. "$repo/docs/screenshots/editor-hands.sh"
# Rows of the tree, 21 pixels apart from y 62, with Tables (row 8) and Staff open once they hold what was placed.
row() { echo $((62 + 21 * $1)); }
table_button=(73 635)   # the palette's "Table", in "Tables and food"
guard_button=(73 824)   # the palette's "Guard", in "Staff"

shot new-level-1-starter.png
drag 3 800 400 800 520                    # the view looks straight down
click 59 "$(row 8)"                        # Tables
click "${table_button[@]}"
drag 1 800 500 950 623                     # to (2.5, 4) on the grid
click 953 626                              # a click on its gizmo: nothing moves
shot new-level-2-table-placed-on-the-grid.png
click "${table_button[@]}"
drag 1 800 500 650 408                     # to (-2.5, 7.5)
shot new-level-3-second-table.png
click 52 "$(row 12)"                       # Staff, below the three tables
click "${guard_button[@]}"
drag 1 800 500 680 223                     # to (-2, 11): a look point falls outside the room
shot new-level-4-guard-look-point-outside.png
drag 1 684 211 684 245                     # half a step south, on the grid: no fault
shot new-level-5-guard-in-place.png
click 116 "$(row 11)"                      # the second new table
click 1284 112                             # its name, in the property panel
chord ctrl a
xdotool type --delay 60 "Window Table"
click 1300 700                             # a click elsewhere applies the name
shot new-level-6-table-renamed.png
click 150 "$(row 1)"                       # Main Camera
ctrl_click 1283 246                        # its rotation's y, typed
chord ctrl a
xdotool type --delay 60 "15"
key Return
shot new-level-7-camera-turned.png
chord ctrl s
shot new-level-8-saved.png
key F5
sleep 1.5
xdotool mousemove 800 760; sleep 0.2; xdotool mousedown 1
for i in $(seq 1 10); do xdotool mousemove 800 $((760 - 12 * i)); sleep 0.05; done
sleep 1.2
shot new-level-9-playing.png
xdotool mouseup 1
key F6
shot new-level-10-back-in-the-editor.png
click 126 11                               # View
click 145 124                              # Screen UI: the HUD over the view, its corners at the view's
shot new-level-11-screen-ui-in-the-view.png
kill $editor
wait $editor 2>/dev/null || true

echo "new level: $level"
"$nosh" validate "$level"
"$nosh" autoplay Diner --scenes "$work" --runs 5
