#!/usr/bin/env bash
# The sound check: the game in a window under Xvfb, autoplayed, played into a PulseAudio server of
# its own (a null sink, nothing in the user's folders) whose monitor is recorded and measured with
# sox. Two runs of 1500 frames (about 25 s each):
#  - loud: the cues are there (onsets counted in 10 ms windows), the peak is under -1 dBFS and no
#    window holds a sample at full scale;
#  - muted: the same with the stored sound switch off (SOUNDMUTED 1 in the data folder before the
#    start); the whole recording must stay under -60 dBFS while the game plays.
# Installs what it lacks (pulseaudio, sox, xvfb, sqlite3) with apt-get. Needs a Release build.
# Prints one line: sound-check onsets=… peak_dbfs=… clipped_windows=… muted_peak_dbfs=… ok|FAILED
# Usage: bench/sound-check.sh [PROGRAM.dll]
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
program=${1:-$here/src/Tiltshot.Desktop/bin/Release/net10.0/Tiltshot.dll}

# The floors and ceilings. A normal run of seed 3 gives 37-52 onsets in its 24 s (the menu's and
# the tutorial's buttons, then two or three volleys of hits, bounces and arpeggios); 10 is far
# under that and far over what two button clicks or a stray noise give.
frames=1500
min_onsets=10
max_peak_db=-1
max_muted_db=-60
# Bytes the game's thread allocates per steady frame in the loud run. The window's frame allocates
# under 1 B in steady play with or without sound (one-off pieces spread over the frames); a cue
# whose first play made a managed copy of its samples gave 48.
max_alloc_per_frame=8

# One line, and the run's files kept when they tell more.
fail() { echo "sound-check: $*: FAILED${keep:+ (its files are in $w)}"; exit 1; }

[ -f "$program" ] || fail "no build at $program (dotnet build -c Release)"

# What a fresh Debian lacks, by command and package.
missing=()
for pair in pulseaudio:pulseaudio parec:pulseaudio-utils pactl:pulseaudio-utils sox:sox \
    xvfb-run:xvfb sqlite3:sqlite3; do
    command -v "${pair%%:*}" >/dev/null || missing+=("${pair#*:}")
done
if [ ${#missing[@]} -gt 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    { timeout 300 apt-get install -y -qq "${missing[@]}" ||
        { timeout 300 apt-get update -qq && timeout 300 apt-get install -y -qq "${missing[@]}"; }; } >/dev/null 2>&1
    for pair in pulseaudio parec pactl sox xvfb-run sqlite3; do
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
run_game() { # NAME
    local name=$1
    rm -f "$w/$name.code"
    CODE_FILE="$w/$name.code" timeout 90 xvfb-run -a -s "-screen 0 1280x1024x24" \
        sh -c 'dotnet "$@"; echo $? > "$CODE_FILE"' sh "$program" --autoplay --seed 3 --frames "$frames" \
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
alloc=$(stat_of loud bytesAllocatedPerFrame)

# The muted run: the stored sound switch off before the start, as the options screen leaves it.
mkdir -p "$w/muted"
sqlite3 "$w/muted/settings.db" "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);
    INSERT INTO settings VALUES ('SOUNDMUTED', 1, NULL);" || fail "the muted run's settings cannot be written"
start_recording "$w/muted.raw"
run_game muted
stop_recording "$w/muted.raw"
muted_peak=$(peak_db "$w/muted.wav")
muted_bricks=$(stat_of muted bricksDestroyed)
muted_fired=$(stat_of muted ballsFired)
still_muted=$(sqlite3 "$w/muted/settings.db" "SELECT int_value FROM settings WHERE key = 'SOUNDMUTED';" 2>/dev/null)

line="sound-check onsets=$onsets peak_dbfs=$peak clipped_windows=$clipped muted_peak_dbfs=$muted_peak"
line="$line seconds=$seconds muted_seconds=$(sox --i -D "$w/muted.wav") muted_balls_fired=${muted_fired:-?}"
line="$line muted_bricks=${muted_bricks:-?} alloc_per_frame=${alloc:-?}"
problems=()
[ "$onsets" -ge "$min_onsets" ] || problems+=("fewer than $min_onsets onsets")
under "$peak" "$max_peak_db" || problems+=("a peak of $peak dBFS")
[ "$clipped" -eq 0 ] || problems+=("$clipped clipped windows")
under "$muted_peak" "$max_muted_db" || problems+=("sound at $muted_peak dBFS while muted")
# Silence proves something only if the game played, and played muted.
[ "${muted_fired:-0}" -ge 1 ] && [ "${muted_bricks:-0}" -ge 1 ] || problems+=("the muted game did not play")
under "${alloc:-1000000}" "$max_alloc_per_frame" || problems+=("${alloc:-no figure of} bytes allocated per frame")
[ "$still_muted" = 1 ] || problems+=("the stored switch was ${still_muted:-gone} after the muted run")
if [ ${#problems[@]} -eq 0 ]; then
    echo "$line ok"
else
    keep=1
    echo "$line FAILED: $(IFS=';'; echo "${problems[*]}" | sed 's/;/; /g') (its files are in $w)"
    exit 1
fi
