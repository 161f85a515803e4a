#!/usr/bin/env bash
# A full disk under the data folder: a 256 KB tmpfs (root only), filled before the start and,
# in six more runs, while the built-in player plays. Every run must end with exit 0, without
# "stopped after a fault" and without blaming another Tiltshot for the folder.
# Usage: bench/full-disk.sh [PROGRAM]   (default: the Release build of src/Tiltshot.Desktop)
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
program=${1:-$here/src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot}
[ "$(id -u)" = 0 ] || { echo "full-disk: needs root (it mounts a tmpfs)"; exit 2; }
failed=0
run() { # name, seconds before filling (empty: filled before the start)
    local m out code
    m=$(mktemp -d); out=$(mktemp)
    mount -t tmpfs -o size=256k tmpfs "$m" || { echo "full-disk: mount failed"; exit 2; }
    if [ -z "$2" ]; then
        dd if=/dev/zero of="$m/fill" bs=1k >/dev/null 2>&1
        "$program" --headless --autoplay --seed 3 --frames 3000 --data-dir "$m/data" >"$out" 2>&1; code=$?
    else
        "$program" --headless --autoplay --seed 3 --frames 150000 --data-dir "$m/data" >"$out" 2>&1 &
        local pid=$!
        sleep "$2"
        dd if=/dev/zero of="$m/fill" bs=1k >/dev/null 2>&1
        wait $pid; code=$?
    fi
    local verdict=ok
    if [ $code != 0 ] || grep -q "stopped after a fault" "$out" || grep -q "Another Tiltshot" "$out"; then verdict=FAILED; failed=1; fi
    echo "full-disk: $1: exit $code, $(grep -c '\[error\]' "$out") errors, $(grep -c '\[warning\]' "$out") warnings: $verdict"
    [ $verdict = ok ] || grep -E "fault|Another|warning|error|Unhandled" "$out" | head -3 | cut -c1-200
    umount "$m"; rmdir "$m"; rm -f "$out"
}
run "full at the start" ""
for s in 1 1.5 2 2.5 3 3.5; do run "filled after ${s} s of play" "$s"; done
exit $failed
