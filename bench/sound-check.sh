#!/usr/bin/env bash
# The sound check: the game in a window under Xvfb, autoplayed, played into a PulseAudio server of
# its own (a null sink, nothing in the user's folders) whose monitor is recorded and measured with
# sox. Two runs of 1500 frames (about 25 s each):
#  - loud: the cues are there (onsets counted in 10 ms windows), the peak is under -1 dBFS and no
#    window holds a sample at full scale;
#  - muted: the sound is switched off on the pause card once the game is in play (P, the sound
#    button, P), and from then on the recording must stay under -60 dBFS while the game plays on.
# Installs what it lacks (pulseaudio, sox, xvfb, xdotool) with apt-get. Needs a Release build.
# Prints one line: sound-check onsets=… peak_dbfs=… clipped_windows=… muted_peak_dbfs=… ok|FAILED
# Usage: bench/sound-check.sh [PROGRAM.dll]
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
program=${1:-$here/src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot.dll}

# The floors and ceilings. A normal run of seed 3 gives 35-40 onsets in its 25 s (the menu's and
# the tutorial's buttons, then two or three volleys of hits, bounces and arpeggios); 10 is far
# under that and far over what two button clicks or a stray noise give.
frames=1500
min_onsets=10
max_peak_db=-1
max_muted_db=-60

# One line, and the run's files kept when they tell more.
fail() { echo "sound-check: $*: FAILED${keep:+ (its files are in $w)}"; exit 1; }

[ -f "$program" ] || fail "no build at $program (dotnet build -c Release)"

# What a fresh Debian lacks, by command and package.
missing=()
for pair in pulseaudio:pulseaudio parec:pulseaudio-utils pactl:pulseaudio-utils sox:sox \
    xvfb-run:xvfb xdotool:xdotool; do
    command -v "${pair%%:*}" >/dev/null || missing+=("${pair#*:}")
done
if [ ${#missing[@]} -gt 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    { timeout 300 apt-get install -y -qq "${missing[@]}" ||
        { timeout 300 apt-get update -qq && timeout 300 apt-get install -y -qq "${missing[@]}"; }; } >/dev/null 2>&1
    for pair in pulseaudio parec pactl sox xvfb-run xdotool; do
        command -v "$pair" >/dev/null || fail "$pair is missing and could not be installed (apt-get install ${missing[*]})"
    done
fi

w=$(mktemp -d)
server=""
recorder=""
keep=""
cleanup() {
    [ -n "$recorder" ] && kill "$recorder" 2>/dev/null
    if [ -n "$server" ]; then
        kill "$server" 2>/dev/null
        timeout 5 tail --pid="$server" -f /dev/null 2>/dev/null || kill -9 "$server" 2>/dev/null
    fi
    [ -n "$keep" ] || rm -rf "$w"
}
trap cleanup EXIT
trap 'exit 1' INT TERM HUP

# A server of its own: its runtime folders, home and client settings in the temp folder; no
# daemon of the machine's, no autospawned one.
mkdir -p "$w/home" "$w/run" "$w/pulse"
chmod 700 "$w/run" "$w/pulse"
# Without shared memory: with it, PulseAudio 16 was seen to abort on a memfd block of a client
# that was closing ("Cannot send block reference with non-registered memfd ID").
printf 'autospawn = no\nenable-shm = no\nenable-memfd = no\n' > "$w/client.conf"
export HOME="$w/home" XDG_RUNTIME_DIR="$w/run" PULSE_RUNTIME_PATH="$w/pulse" \
    XDG_CONFIG_HOME="$w/home/.config" XDG_DATA_HOME="$w/home/.local/share" XDG_CACHE_HOME="$w/home/.cache" \
    PULSE_CLIENTCONFIG="$w/client.conf" PULSE_SERVER="unix:$w/pulse/native"
sink=tiltshot_check
pulseaudio --daemonize=no --exit-idle-time=-1 -n --disallow-exit --use-pid-file=no --disable-shm=yes \
    --log-target=stderr \
    --load="module-null-sink sink_name=$sink rate=44100 channels=2" \
    --load="module-native-protocol-unix auth-anonymous=1 socket=$w/pulse/native" >"$w/pulse.log" 2>&1 &
server=$!
for _ in $(seq 1 100); do
    pactl info >/dev/null 2>&1 && break
    if ! kill -0 "$server" 2>/dev/null; then server=""; break; fi
    sleep 0.1
done
if ! pactl info >/dev/null 2>&1; then
    why=$(grep -m1 -E '^E:' "$w/pulse.log" || tail -1 "$w/pulse.log")
    [ -n "$server" ] && why="no answer in 10 s${why:+: $why}"
    fail "PulseAudio did not start (${why:-it ended without a word})"
fi
pactl set-default-sink "$sink" && pactl set-sink-volume "$sink" 100% && pactl set-sink-mute "$sink" 0 ||
    fail "the null sink cannot be set up"

# Records the sink's monitor (16-bit stereo at 44.1 kHz, raw) into $1 until stop_recording.
start_recording() {
    parec --device="$sink.monitor" --format=s16le --rate=44100 --channels=2 --raw --latency-msec=20 \
        >"$1" 2>"$1.err" &
    recorder=$!
}
stop_recording() {
    kill "$recorder" 2>/dev/null
    timeout 5 tail --pid="$recorder" -f /dev/null 2>/dev/null || kill -9 "$recorder" 2>/dev/null
    recorder=""
    sox -t raw -r 44100 -e signed -b 16 -c 2 "$1" "${1%.raw}.wav"
}

# The game's exit code goes through a file: xvfb-run sometimes fails in its own clean-up after
# the program has ended.
run_game() { # NAME [DRIVER]
    local name=$1 driver=${2:-}
    rm -f "$w/$name.code"
    CODE_FILE="$w/$name.code" DRIVER="$driver" timeout 90 xvfb-run -a \
        -s "-screen 0 1280x1024x24" sh -c '
            dotnet "$@" & game=$!
            [ -n "$DRIVER" ] && sh "$DRIVER" "$game"
            wait "$game"; echo $? > "$CODE_FILE"' sh "$program" --autoplay --seed 3 --frames "$frames" \
        --data-dir "$w/$name" --stats "$w/$name.json" >"$w/$name.out" 2>&1 || true
    local code
    code=$(cat "$w/$name.code" 2>/dev/null || echo "none (killed after 90 s)")
    if [ "$code" != 0 ]; then
        keep=1
        fail "the $name run exited with $code: $(tail -2 "$w/$name.out" | tr '\n' ' ')"
    fi
    if ! kill -0 "$server" 2>/dev/null; then
        keep=1
        fail "the sound server ended during the $name run ($(grep -m1 -E '^E:' "$w/pulse.log" || echo 'no reason given'))"
    fi
    if grep -q "No sound device could be opened" "$w/$name.out"; then
        keep=1
        fail "the game found no sound device in the $name run"
    fi
}

# The recording's 10 ms windows: an onset is a window whose peak is over -50 dBFS and more than
# twice (6 dB over) the one before, not right after another onset; a clipped window holds a sample
# at full scale. Reads sox's text samples (time, left, right); prints "ONSETS CLIPPED".
cat >"$w/windows.awk" <<'EOF'
BEGIN { size = 441; quiet = 10 ^ (-50 / 20); full = 32767 / 32768 }
/^;/ { next }
{
    a = $2 < 0 ? -$2 : $2; b = $3 < 0 ? -$3 : $3; if (b > a) a = b
    if (a > peak) peak = a
    if (a >= full) atfull = 1
    if (++n == size) {
        clipped += atfull
        if (peak > quiet && peak > 2 * previous && !justbefore) { onsets++; justbefore = 1 } else justbefore = 0
        previous = peak; peak = 0; n = 0; atfull = 0
    }
}
END { printf "%d %d\n", onsets, clipped }
EOF
windows() { sox "$@" -t dat - | awk -f "$w/windows.awk"; }

# sox's peak level in dBFS of a file, or of its part from $2 seconds on ("-inf" for silence).
peak_db() { sox "$1" -n trim "${2:-0}" stats 2>&1 | awk '/^Pk lev dB/ { print $4 }'; }

# True when the dB figure $1 is under $2 (-inf is under everything).
under() { [ "$1" = "-inf" ] || awk -v a="$1" -v b="$2" 'BEGIN { exit !(a + 0 < b + 0) }'; }

stat_of() { sed -nE "s/.*\"$2\": *([0-9.]+).*/\1/p" "$w/$1.json"; }

# The loud run.
start_recording "$w/loud.raw"
run_game loud
stop_recording "$w/loud.raw"
read -r onsets clipped < <(windows "$w/loud.wav")
peak=$(peak_db "$w/loud.wav")
seconds=$(sox --i -D "$w/loud.wav")

# The muted run. The driver waits for the game to be in play: two onsets heard (the menu's play
# button and the tutorial's) and a moment more; then P, the pause card's sound button, P. It
# writes how much had been recorded when the switch was made.
cat >"$w/mute.sh" <<EOF
wid=\$(timeout 30 xdotool search --sync --onlyvisible --pid "\$1" 2>/dev/null | head -1)
[ -n "\$wid" ] || exit 0
heard=0
for _ in \$(seq 1 150); do
    kill -0 "\$1" 2>/dev/null || exit 0
    heard=\$(sox -t raw -r 44100 -e signed -b 16 -c 2 "$w/muted.raw" -t dat - 2>/dev/null | awk -f "$w/windows.awk" | cut -d' ' -f1)
    [ "\${heard:-0}" -ge 2 ] && break
    sleep 0.2
done
# Keys and the button are held a little, as a hand does: each is seen in a frame of its own.
press() { xdotool keydown --window "\$wid" p; sleep 0.1; xdotool keyup --window "\$wid" p; }
sleep 1.5
press
sleep 0.4
# The sound button's centre in the 540 x 960 window.
xdotool mousemove --window "\$wid" 345 600 mousedown 1; sleep 0.1; xdotool mouseup 1
sleep 0.4
press
echo "\$(stat -c %s "$w/muted.raw") \$heard" > "$w/muted-at"
EOF
start_recording "$w/muted.raw"
run_game muted "$w/mute.sh"
stop_recording "$w/muted.raw"
read -r muted_bytes heard_before 2>/dev/null < "$w/muted-at" || { keep=1; fail "the muted run's window never came up"; }
# From a moment after the switch (its own button cue may still be sounding): 176 400 bytes a second.
muted_from=$(awk -v b="$muted_bytes" 'BEGIN { printf "%.2f", b / 176400 + 0.3 }')
muted_peak=$(peak_db "$w/muted.wav" "$muted_from")
muted_bricks=$(stat_of muted bricksDestroyed)
muted_fired=$(stat_of muted ballsFired)
# Game time stands still under the pause card: what the run's game time has over the moment of the
# switch (in the recording, which began before the game) is time played after it, at the least.
muted_played=$(awk -v g="$(stat_of muted gameSeconds)" -v f="$muted_from" 'BEGIN { printf "%.1f", g - f }')

line="sound-check onsets=$onsets peak_dbfs=$peak clipped_windows=$clipped muted_peak_dbfs=$muted_peak"
line="$line seconds=$seconds muted_from_s=$muted_from muted_played_s=$muted_played"
line="$line muted_balls_fired=${muted_fired:-?} muted_bricks=${muted_bricks:-?}"
problems=()
[ "$onsets" -ge "$min_onsets" ] || problems+=("fewer than $min_onsets onsets")
under "$peak" "$max_peak_db" || problems+=("a peak of $peak dBFS")
[ "$clipped" -eq 0 ] || problems+=("$clipped clipped windows")
[ "$heard_before" -ge 2 ] || problems+=("the muted run's buttons were not heard before the switch")
under "$muted_peak" "$max_muted_db" || problems+=("sound at $muted_peak dBFS while muted")
# Silence proves something only if the game played on: a switch that left it paused would be quiet
# too. The autoplayer fires every few seconds, so 8 s of play after the switch hold a volley or two.
under 8 "$muted_played" && [ "${muted_fired:-0}" -ge 1 ] && [ "${muted_bricks:-0}" -ge 1 ] ||
    problems+=("the muted game did not play on after the switch")
if [ ${#problems[@]} -eq 0 ]; then
    echo "$line ok"
else
    keep=1
    echo "$line FAILED: $(IFS=';'; echo "${problems[*]}" | sed 's/;/; /g') (its files are in $w)"
    exit 1
fi
