#!/usr/bin/env bash
# Quick taps in the real window: the program under a virtual X screen, driven by xdotool. From
# the main menu one tap on play, one on the first game's "GOT IT", then alternately the in-game
# pause button and the pause screen's close button, TAPS taps in all. Each tap is a plain
# `xdotool click` (press, 12 ms, release: within one frame), or with KIND=instant a press and a
# release sent back to back. Every tap lands on a button, so the clicks the game counted
# (`uiClicks` in the stats) must equal TAPS.
#
#   bench/taps.sh [TAPS=20]        KIND=instant bench/taps.sh
#
# Needs xvfb and xdotool (apt-get install -y xvfb xdotool). Build first: dotnet build -c Release src/Tiltshot.Desktop
set -uo pipefail
cd "$(dirname "$0")/.."

taps=${1:-20}
kind=${KIND:-click}
program=src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot.dll
[ -f "$program" ] || { echo "taps: build first ($program is missing)" >&2; exit 1; }
command -v xdotool >/dev/null || { echo "taps: xdotool is not installed (apt-get install -y xdotool)" >&2; exit 1; }

work=$(mktemp -d)
xvfb= game=
cleanup() {
    [ -n "$game" ] && kill "$game" 2>/dev/null
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
    wait 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "taps: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$work/display")"

# Job control on, so the game does not start with Ctrl+C ignored and can be ended by it (its stats are written then).
set -m
dotnet "$program" --seed 7 --data-dir "$work/data" --stats "$work/stats.json" >"$work/out.txt" 2>&1 &
game=$!
window=$(xdotool search --sync --name '^Tiltshot$' | head -n1)

# Window pixels of a point in canvas units (1080 × 1920, origin at the centre, y up) in the 540 × 960 window.
tap() {
    local x=$(( 270 + $1 / 2 )) y=$(( 480 - $2 / 2 ))
    xdotool mousemove --window "$window" "$x" "$y"
    sleep 0.2
    if [ "$kind" = instant ]; then xdotool mousedown 1 mouseup 1; else xdotool click 1; fi
    sleep "$3"
}

sleep 5                      # the splash gives way to the main menu
tap 0 -10 2                  # play
tap 0 -440 2                 # "GOT IT" on the first game's tutorial
for ((i = 2; i < taps; i++)); do
    if (( i % 2 == 0 )); then tap -235 870 1.2; else tap 320 410 1.2; fi   # pause, then close
done

kill -INT "$game"
wait "$game"
code=$?
game=
clicks=$(sed -nE 's/.*"uiClicks": *([0-9]+).*/\1/p' "$work/stats.json")
echo "taps: kind=$kind taps=$taps clicks=${clicks:-none} exit=$code"
[ "${clicks:-0}" -eq "$taps" ] && [ "$code" -eq 0 ]
