#!/usr/bin/env bash
# Window starts under load: ROUNDS rounds of STARTS simultaneous starts of the built program on
# one virtual X screen while BUSY busy loops keep the cores occupied. Prints every start that did
# not exit 0 (its code and its console output) and a summary line; exits 1 if any start failed.
#
#   bench/start-loop.sh [ROUNDS=10] [STARTS=8] [BUSY=8] [FRAMES=30]
#
# Build first: dotnet build -c Release src/Tiltshot.Desktop
set -uo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-10} starts=${2:-8} busy=${3:-8} frames=${4:-30}
program=src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot.dll
[ -f "$program" ] || { echo "start-loop: build first ($program is missing)" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "start-loop: Xvfb is not installed (apt-get install xvfb)" >&2; exit 1; }

work=$(mktemp -d)
pids=()
xvfb=
cleanup() {
    for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
    wait 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

# One virtual screen for every start; Xvfb picks a free display number and writes it to fd 3.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "start-loop: Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$work/display")"

for _ in $(seq "$busy"); do
    (exec yes >/dev/null) &
    pids+=($!)
done

total=0 failed=0
declare -A codes
for r in $(seq "$rounds"); do
    run=()
    for s in $(seq "$starts"); do
        out="$work/r$r-s$s"
        dotnet "$program" --frames "$frames" --data-dir "$out.data" >"$out.txt" 2>&1 &
        run+=($!)
    done
    for s in $(seq "$starts"); do
        wait "${run[$((s - 1))]}"
        code=$?
        total=$((total + 1))
        codes[$code]=$(( ${codes[$code]:-0} + 1 ))
        if [ "$code" -ne 0 ]; then
            failed=$((failed + 1))
            echo "round $r start $s: exit $code"
            grep -v '\[info\]' "$work/r$r-s$s.txt" | sed 's/^/    /'
        fi
    done
done

summary=""
for c in "${!codes[@]}"; do summary+=" exit$c=${codes[$c]}"; done
echo "start-loop: rounds=$rounds starts=$starts busy=$busy total=$total failed=$failed$summary"
[ "$failed" -eq 0 ]
