#!/usr/bin/env bash
# The sound server goes away during a window run: a PulseAudio server of its own (system mode, so
# root may run it) serves the game under xvfb-run, is killed with SIGKILL after 6 s, and the game
# is then sent SIGTERM. The exit must come within a few seconds (the device's close waits at most
# 2 s), not hang. Needs pulseaudio and xvfb (apt-get install pulseaudio xvfb) and a Release build.
# Usage: bench/sound-gone.sh [PROGRAM]
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
program=${1:-$here/src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot}
command -v pulseaudio >/dev/null && command -v xvfb-run >/dev/null || { echo "sound-gone: needs pulseaudio and xvfb-run"; exit 2; }
w=$(mktemp -d); chmod 777 "$w" # the server drops to its own user
pulseaudio --system --daemonize=no --disallow-exit --exit-idle-time=-1 -n --load=module-null-sink \
    --load="module-native-protocol-unix auth-anonymous=1 socket=$w/native" >"$w/pulse.log" 2>&1 &
server=$!
sleep 2
PULSE_SERVER="unix:$w/native" xvfb-run -a "$program" --data-dir "$w/data" >"$w/out" 2>&1 &
runner=$!
sleep 6
kill -9 $server; wait $server 2>/dev/null
sleep 2
game=$(pgrep -f -- "--data-dir $w/data" | while read -r p; do [ "$(cat /proc/$p/comm 2>/dev/null)" = Tiltshot ] && echo "$p"; done | head -1)
[ -n "$game" ] || { echo "sound-gone: the game is not running"; cat "$w/out"; rm -rf "$w"; exit 2; }
start=$(date +%s%N)
kill -TERM "$game"
for _ in $(seq 1 200); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
code=0
if kill -0 "$game" 2>/dev/null; then
    echo "sound-gone: still running 20 s after SIGTERM: FAILED"; kill -9 "$game"; code=1
else
    echo "sound-gone: ended $(( ($(date +%s%N) - start) / 1000000 )) ms after SIGTERM: ok"
fi
wait $runner 2>/dev/null
grep -E "sound|Stopped after" "$w/out" | head -3
rm -rf "$w"
exit $code
