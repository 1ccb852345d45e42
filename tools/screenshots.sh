#!/bin/sh
# Takes the screenshots of the levels, the result scenes and the door's hint into
# docs/screenshots (see its README). Run from the repository's root after a Release build.
# The consent question is answered (refused) beforehand with --set-pref Ads=0 --set-pref
# Analytics=0, so that it does not stand over the level.
set -e
NOSH=src/Nosh.App/bin/Release/net10.0/nosh
OUT=docs/screenshots
shot() {   # shot FILE FRAME ARGS...
    file=$1; frame=$2; shift 2
    xvfb-run -a -s "-screen 0 2000x2000x24" "$NOSH" --seed 0 --data-dir "$(mktemp -d)" --set-pref FirstTime=1 --set-pref Ads=0 --set-pref Analytics=0 \
        "$@" --screenshot "$OUT/$file" --at-frame "$frame" >/dev/null
}
level() {  # level N ARGS...
    n=$1; shift
    shot "Level$n-$1.png" "$2" --scene "Level$n" --set-pref "CurrentLevel=Level$n" --input "docs/walks/win-Level$n.txt" --set-pref Point=120
}
level 1 start 60;  level 1 mid-play 150;  level 1 alarm 300
level 2 start 60;  level 2 mid-play 700;  level 2 alarm 1000
level 3 start 60;  level 3 mid-play 700;  level 3 alarm 290
shot result-Win-1-after-Level1.png 560 --scene Level1 --set-pref CurrentLevel=Level1 --set-pref Point=120 --input docs/walks/win-Level1.txt
shot result-Win-after-Level2.png 1650 --scene Level2 --set-pref CurrentLevel=Level2 --set-pref Point=120 --input docs/walks/win-Level2.txt
shot result-Win-1-after-Level3-round-complete.png 1790 --scene Level3 --set-pref CurrentLevel=Level3 --set-pref Point=120 --input docs/walks/win-Level3.txt
for pair in "0 Lose" "5 Lose-1" "2 Lose-2"; do
    set -- $pair
    xvfb-run -a -s "-screen 0 2000x2000x24" "$NOSH" --seed "$1" --data-dir "$(mktemp -d)" --set-pref FirstTime=1 --set-pref Ads=0 --set-pref Analytics=0 \
        --scene Level1 --set-pref CurrentLevel=Level1 --set-pref Point=120 --input docs/walks/caught-Level1.txt \
        --screenshot "$OUT/result-$2-after-Level1.png" --at-frame 580 >/dev/null
done
shot door-hint-Level2.png 45 --scene Level2 --set-pref CurrentLevel=Level2 --input docs/walks/door-hint-Level2.txt

# The older sheets of the levels, taken again for the rooms as they are now.
tmp=$(mktemp -d)
printf '0 down 270 300\n1 move 70 300\n50 up 70 300\n' > "$tmp/walk-left.txt"
printf '0 down 270 300\n1 move 470 300\n50 up 470 300\n' > "$tmp/walk-right.txt"
printf '120 down 270 480\n121 up 270 480\n' > "$tmp/tap.txt"
printf '0 down 270 300\n1 move 270 500\n70 up 270 500\n' > "$tmp/walk-up.txt"
shot hidden-Level1.png 240 --scene Level1 --set-pref CurrentLevel=Level1 --input "$tmp/walk-left.txt"
shot hidden-Level2.png 240 --scene Level2 --set-pref CurrentLevel=Level2 --input "$tmp/walk-right.txt"
shot hidden-Level3.png 240 --scene Level3 --set-pref CurrentLevel=Level3 --input "$tmp/walk-left.txt"
for pair in "1 89" "2 95" "3 102"; do
    set -- $pair
    shot "register-mat-Level$1.png" "$2" --scene "Level$1" --set-pref "CurrentLevel=Level$1" --input "docs/walks/register-aisle-Level$1.txt"
done
shot register-mat-in-use-Level1.png 130 --scene Level1 --set-pref CurrentLevel=Level1 --input docs/walks/register-use-Level1.txt
for frame in 60 150; do
    name=first-run-1-tutorial.png; [ "$frame" = 150 ] && name=first-run-2-goal-banner.png
    xvfb-run -a -s "-screen 0 2000x2000x24" "$NOSH" --seed 0 --data-dir "$(mktemp -d)" --scene Level1 --set-pref CurrentLevel=Level1 --set-pref Ads=0 --set-pref Analytics=0 \
        --input "$tmp/tap.txt" --screenshot "$OUT/$name" --at-frame "$frame" >/dev/null
done
for size in 540x960 720x1280 1080x1920 600x800; do
    shot "meal-complete-$size.png" 250 --scene Level1 --set-pref CurrentLevel=Level1 --input "$tmp/walk-up.txt" --screen "$size"
done

# Each level's cones in their three phases (white, yellow, red) on its floors, with the usual
# and the colour-blind palette: a sheet a level, the usual palette above, the colour-blind
# below. Each level is played by its winning walk (Level1, whose one meal ends the alarm's
# turns, by a step on and off the register); the frames fall in each phase of that walk.
sheets=$(mktemp -d)
cones() {  # cones LEVEL WALK SEED WHITE YELLOW RED
    name=$1; walk=$2; seed=$3; shift 3
    file=$(echo "$name" | tr ' ' '-')
    round=""; case "$name" in Level*) round="--set-pref CurrentLevel=$name";; esac
    for phase in white yellow red; do
        frame=$1; shift
        for palette in 0 1; do
            xvfb-run -a -s "-screen 0 2000x2000x24" "$NOSH" --seed "$seed" --data-dir "$(mktemp -d)" --set-pref FirstTime=1 --set-pref Ads=0 --set-pref Analytics=0 \
                --set-pref Point=120 --set-pref ColorBlind=$palette $round --scene "$name" --input "$walk" \
                --screenshot "$sheets/$file-$phase-$palette.png" --at-frame "$frame" >/dev/null &
        done
    done
    wait
    montage "$sheets/$file-white-0.png" "$sheets/$file-yellow-0.png" "$sheets/$file-red-0.png" \
        "$sheets/$file-white-1.png" "$sheets/$file-yellow-1.png" "$sheets/$file-red-1.png" \
        -tile 3x2 -geometry 360x640+4+4 -background '#222222' "$OUT/cones-$file.png"
}
cones Level1 docs/walks/register-alarm-Level1.txt 0 145 620 260
cones Level2 docs/walks/win-Level2.txt 0 200 680 320
cones Level3 docs/walks/win-Level3.txt 0 200 730 370
cones "Snack Bar" docs/walks/win-Snack-Bar.txt 0 165 640 280
cones "Long Hall" docs/walks/win-Long-Hall.txt 0 200 1100 740
cones "Crossing Guards" docs/walks/win-Crossing-Guards.txt 1 200 705 345
cones "Brunch Rush" docs/walks/win-Brunch-Rush.txt 0 200 1460 1100
cones "Till Exit" docs/walks/win-Till-Exit.txt 1 200 1040 680
cones "Kitchen Beef" docs/walks/win-Kitchen-Beef.txt 0 200 700 340

# The six levels beyond the round at their start, the goal banner up; the level's options
# with Restart below Main menu.
for name in "Snack Bar" "Long Hall" "Crossing Guards" "Brunch Rush" "Till Exit" "Kitchen Beef"; do
    shot "start-$(echo "$name" | tr ' ' '-').png" 60 --scene "$name"
done
printf '30 down 488 828\n31 up 488 828\n' > "$tmp/options.txt"
shot options-restart-Level1.png 40 --scene Level1 --set-pref CurrentLevel=Level1 --input "$tmp/options.txt"
