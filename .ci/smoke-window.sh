#!/usr/bin/env bash
# Real-window smoke run: the program under a virtual X display for 300 frames, then a check that
# the captured last frame is a 540 × 960 PNG with something drawn on it and every shader compiled;
# and a display without OpenGL, which must give one line and exit code 2.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null || (apt-get update && apt-get install -y xvfb)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot="$work/shot.png"

# The program's own exit code is written to a file: xvfb-run sometimes fails while cleaning up its
# temporary folder after the program has finished, and its exit code then says nothing about ours.
run_on_display() {
    local server_args=$1; shift
    rm -f "$work/code"
    xvfb-run -a -s "$server_args" sh -c '"$@" 1>&2; echo $? > "$CODE_FILE"' sh "$@" 1>&2 || true
    cat "$work/code" 2>/dev/null || echo 127
}
export CODE_FILE="$work/code"

code=$(run_on_display "-screen 0 1280x1024x24" dotnet run -c Release --project src/Tiltshot.Desktop -- \
    --frames 300 --capture "$shot" --data-dir "$work/data" --stats "$work/stats.json")
if [ "$code" -ne 0 ]; then
    echo "smoke-window: the program exited with $code" >&2
    exit 1
fi
# Every drawing shader compiled on this OpenGL: one that does not falls back to hard edges quietly.
if grep -E "The shader file .* is missing|The shaders .* cannot be compiled" "$work/data/tiltshot.log" >&2; then
    echo "smoke-window: a drawing shader is missing or does not compile" >&2
    exit 1
fi

# A display without OpenGL (no GLX extension): one line and exit code 2, never a crash.
code=$(run_on_display "-extension GLX -screen 0 1280x1024x24" sh -c 'dotnet run -c Release --no-build --project src/Tiltshot.Desktop -- \
    --frames 3 --data-dir "$1" > "$2" 2>&1' sh "$work/noglx" "$work/noglx.out")
noglx=$(cat "$work/noglx.out" 2>/dev/null)
if [ "$code" -ne 2 ] || [ "$(printf '%s\n' "$noglx" | grep -c .)" -ne 1 ]; then
    echo "smoke-window: without GLX the program exited with $code and printed:" >&2
    printf '%s\n' "$noglx" >&2
    exit 1
fi
echo "smoke-window: without GLX: $noglx"

python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"smoke-window: {path} is not a PNG")
pos, width, height, idat = 8, 0, 0, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if zlib.crc32(kind + body) != struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])[0]:
        sys.exit(f"smoke-window: bad CRC in the {kind!r} chunk")
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        if (depth, colour) != (8, 2):
            sys.exit(f"smoke-window: expected 8-bit RGB, got depth {depth} colour type {colour}")
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
if (width, height) != (540, 960):
    sys.exit(f"smoke-window: the capture is {width} x {height}, not 540 x 960")

# Undo the row filters to look at the pixels.
raw, stride = zlib.decompress(idat), width * 3
rows, prev = [], bytearray(stride)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for x in range(stride):
        a = line[x - 3] if x >= 3 else 0
        b, c = prev[x], (prev[x - 3] if x >= 3 else 0)
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line

colours = {rows[y][x * 3:x * 3 + 3] for y in range(0, height, 8) for x in range(0, width, 8)}
bright = sum(1 for y in range(0, height, 4) for x in range(0, width, 4) if max(rows[y][x * 3:x * 3 + 3]) > 128)
if len(colours) < 16 or bright < 50:
    sys.exit(f"smoke-window: the capture looks blank ({len(colours)} colours, {bright} bright samples)")
print(f"smoke-window: {width} x {height} capture with {len(colours)} colours, {bright} bright samples: ok")
PY
