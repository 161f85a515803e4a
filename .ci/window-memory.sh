#!/usr/bin/env bash
# The remembered window in a real window: the program under a virtual 1920 × 1080 X screen, moved,
# resized and made fullscreen with xdotool, ended cleanly or killed, and started again on the same
# data folder, where it must come back as it was left; a placement on a monitor that is not there
# must come back on the screen, and stay remembered as it was while the player does not move it.
# Needs a Release build (dotnet build -c Release src/Tiltshot.Desktop); installs xvfb and xdotool if missing.
set -uo pipefail
cd "$(dirname "$0")/.."

program=src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot.dll
[ -f "$program" ] || { echo "window-memory: build first ($program is missing)" >&2; exit 1; }
command -v Xvfb >/dev/null && command -v xdotool >/dev/null || (apt-get update && apt-get install -y xvfb xdotool) >/dev/null

work=$(mktemp -d)
xvfb= game=
cleanup() {
    [ -n "$game" ] && kill -9 "$game" 2>/dev/null
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
    wait 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "window-memory: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$work/display")"

data="$work/data"
failed=0
window=
start() {
    dotnet "$program" --seed 3 --data-dir "$data" >>"$work/out.txt" 2>&1 &
    game=$!
    window=$(timeout 60 xdotool search --sync --name '^Tiltshot$' | head -n1)
    [ -n "$window" ] || { echo "window-memory: no window came up" >&2; cat "$work/out.txt" >&2; exit 1; }
    sleep 1
}
stop() { # stop SIGNAL
    kill "-$1" "$game"; wait "$game" 2>/dev/null; game=
}
geometry() {
    eval "$(xdotool getwindowgeometry --shell "$window")"
    echo "$X,$Y ${WIDTH}x$HEIGHT"
}
expect() { # expect WHAT WANTED ACTUAL
    if [ "$2" = "$3" ]; then echo "window-memory: $1: $3"
    else echo "window-memory: $1: expected $2, got $3" >&2; failed=1; fi
}
saved() { tr -d ' \n' < "$data/window.json" 2>/dev/null; }

start
expect "first start" "690,60 540x960" "$(geometry)"
xdotool windowmove "$window" 100 50
xdotool windowsize "$window" 700 1000
sleep 0.5
stop TERM
expect "kept at the end" '{"version":1,"x":100,"y":50,"width":700,"height":1000,"fullscreen":false}' "$(saved)"

start
expect "comes back" "100,50 700x1000" "$(geometry)"
xdotool windowfocus --sync "$window" key F11
sleep 2
# Killed: what was written soon after the change is all there is.
stop KILL
expect "kept before a kill" '{"version":1,"x":100,"y":50,"width":700,"height":1000,"fullscreen":true}' "$(saved)"

start
expect "comes back fullscreen" "0,0 1920x1080" "$(geometry)"
xdotool windowfocus --sync "$window" key F11
sleep 1
expect "leaves fullscreen to its window" "100,50 700x1000" "$(geometry)"
stop TERM
expect "kept as a window again" '{"version":1,"x":100,"y":50,"width":700,"height":1000,"fullscreen":false}' "$(saved)"

gone='{"version":1,"x":-1500,"y":200,"width":540,"height":960,"fullscreen":false}'
echo "$gone" > "$data/window.json"
start
expect "left on a monitor that is gone, comes back on the screen" "690,60 540x960" "$(geometry)"
stop TERM
expect "and is remembered as left while not moved" "$gone" "$(saved)"

[ "$failed" -eq 0 ] || { echo "window-memory: the log:" >&2; cat "$work/out.txt" >&2; exit 1; }
echo "window-memory: ok"
