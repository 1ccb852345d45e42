# The hands of the editor sessions, sourced by editor-session.sh and new-level-session.sh:
# xdotool's pointer and keys on the editor's window, and a screenshot of the display into $out.
shot() { sleep 0.6; import -window root "$out/$1"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.5; }
# A click with Ctrl held: a number field of the property panel takes typing.
ctrl_click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool keydown ctrl; sleep 0.2; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.2; xdotool keyup ctrl; sleep 0.5; }
window() { xdotool search --name 'Nosh editor' | head -1; }
key() { xdotool windowfocus "$(window)"; sleep 0.2; xdotool keydown "$@"; sleep 0.12; xdotool keyup "$@"; sleep 0.6; }
# Presses keys together: chord ctrl s.
chord() { xdotool windowfocus "$(window)"; sleep 0.2; xdotool keydown "$1"; xdotool keydown "$2"; sleep 0.12; xdotool keyup "$2"; xdotool keyup "$1"; sleep 0.6; }
drag() { # button x0 y0 x1 y1
  xdotool mousemove "$2" "$3"; sleep 0.3; xdotool mousedown "$1"; sleep 0.2
  for i in $(seq 1 10); do xdotool mousemove $(( $2 + ($4 - $2) * i / 10 )) $(( $3 + ($5 - $3) * i / 10 )); sleep 0.05; done
  sleep 0.2; xdotool mouseup "$1"; sleep 0.6
}
