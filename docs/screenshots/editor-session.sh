#!/usr/bin/env bash
# An editing session on a copy of Level1, played by xdotool in a virtual display, with a
# screenshot after each step: the table moved with the gizmo, a guard placed from the
# palette and set to its place in the property panel, saved, the property panel on a guard, the overlays, a fault and its panel, play and
# back. Then the saved file is validated and played headless. Needs Xvfb, xdotool and
# ImageMagick's import and convert. Usage: docs/screenshots/editor-session.sh [OUT_DIR]
# (default docs/screenshots); the edited level is left in a temporary folder it prints.
# The pointer positions are those of the editor's layout at 1600x1000; the tree's rows are
# counted from the level's file.
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(realpath "${1:-$repo/docs/screenshots}")
nosh="$repo/src/Nosh.App/bin/Release/net10.0/nosh"
work=$(mktemp -d)
cp "$repo/content/scenes/Level1.json" "$work/Level1.json"

display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1600x1000x24 >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
sleep 1
"$nosh" edit "$work/Level1.json" --screen 1600x1000 --select "/Tables/Table 1" >"$work/editor.log" 2>&1 &
editor=$!
trap 'kill $editor 2>/dev/null || true; kill $xvfb 2>/dev/null || true' EXIT
sleep 4

. "$repo/docs/screenshots/editor-hands.sh"

# The tree's rows: 21 pixels apart from y 62; Tables is open (Table 1 is selected), so Staff's
# row counts the roots above it and the tables.
staff_row=$(python3 -c "
import json, sys
roots = json.load(open(sys.argv[1]))['objects']
names = [o.get('name', o.get('template')) for o in roots]
tables = next(o for o in roots if o.get('name') == 'Tables')
print(names.index('Staff') + len(tables.get('children', [])))" "$work/Level1.json")
row_y() { echo $((62 + 21 * $1)); }

shot editor-1-tree-table-selected.png
# The gizmo's centre: the middle of its orange pixels.
read -r gx gy < <(convert "$out/editor-1-tree-table-selected.png" txt:- | grep -i '#FF7814' | awk -F'[,:]' '{x+=$1; y+=$2; n++} END {printf "%d %d\n", x/n, y/n}')
drag 1 "$gx" "$gy" $((gx + 100)) $((gy - 60))
shot editor-2-table-moved.png
click 60 "$(row_y "$staff_row")"          # Staff, in the tree
click 73 824     # Guard, in the palette ("Staff")
# Its post to (2, 0, 9.5), where its round of checkpoints stands clear of the tables and the stand.
for field in "1204 2" "1362 9.5"; do
  set -- $field
  ctrl_click "$1" 219
  chord ctrl a; xdotool type --delay 60 "$2"; key Return
done
chord ctrl s
shot editor-3-guard-placed-and-saved.png
click 78 "$(row_y $((staff_row + 1)))"   # Staff/Guard (Staff is open now, with the new post in it)
xdotool mousemove 750 450; for i in 1 2 3 4; do xdotool click 4; sleep 0.1; done
shot editor-4-properties-of-a-guard.png
drag 3 750 300 750 420   # looks down on the floor
shot editor-5-walkable-floor-and-cones.png
click 131 "$(row_y $((staff_row + 2)))"  # Staff/Guard Checkpoints
key Delete
shot editor-6-fault-panel.png
click 600 869    # the fault: selects the guard that names the deleted checkpoints
shot editor-7-fault-selects-its-object.png
chord ctrl z
key F5
sleep 1.5
shot editor-8-playing-the-edited-level.png
key F6
shot editor-9-back-in-the-editor.png
kill $editor

echo "edited level: $work/Level1.json"
"$nosh" validate "$work/Level1.json"
"$nosh" --headless --scenes "$work" --scene Level1 --set-pref CurrentLevel=Level1 --set-pref Ads=0 --set-pref Analytics=0 --frames 1200 --data-dir "$work/data" --trace "$work/trace.jsonl" --trace-state 300
echo "played 1200 frames headless"
