#!/usr/bin/env bash
# The copy to hand out: the linux-x64 archive built, unpacked elsewhere and run there with a fresh
# HOME and working folder — its version, 600 frames headless, and a log whose first line names
# the version, in the per-user data folder under that HOME; then in a window under Xvfb, where
# the window must carry the game's icon (_NET_WM_ICON, 16 to 128 pixels).
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
version=$(sed -nE 's|.*<Version>([^<]+)</Version>.*|\1|p' Directory.Build.props | head -n 1)

packaging/build-archive.sh "$version" linux-x64 "$work/out"
mkdir -p "$work/unpacked" "$work/home" "$work/cwd"
tar -C "$work/unpacked" -xzf "$work/out/tiltshot-$version-linux-x64.tar.gz"
game="$work/unpacked/tiltshot-$version-linux-x64"
for f in Tiltshot README.md LICENSE THIRD-PARTY.md tiltshot.desktop assets/fonts/DejaVu-LICENSE.txt icons/hicolor/256x256/apps/tiltshot.png; do
    [ -e "$game/$f" ] || { echo "package: $f is not in the archive" >&2; exit 1; }
done

cd "$work/cwd"
shown=$(env -i PATH=/usr/bin:/bin HOME="$work/home" "$game/Tiltshot" --version)
[ "$shown" = "$version" ] || { echo "package: --version says \"$shown\", not $version" >&2; exit 1; }
env -i PATH=/usr/bin:/bin HOME="$work/home" "$game/Tiltshot" --headless --frames 600
log="$work/home/.local/share/tiltshot/tiltshot.log"
head -n 1 "$log" | grep -q "\[info\] Tiltshot $version on .*renderer headless\.$" \
    || { echo "package: the log's first line is \"$(head -n 1 "$log")\"" >&2; exit 1; }
[ -z "$(ls -A "$work/cwd")" ] || { echo "package: the run wrote into its working folder" >&2; exit 1; }

command -v xvfb-run >/dev/null && command -v xprop >/dev/null || (apt-get update && apt-get install -y xvfb x11-utils) >/dev/null
cat > "$work/window.sh" <<'SH'
# Under the virtual display: the game started, its window waited for, its icon read, the game stopped.
"$GAME" --data-dir "$WORK/window-data" > "$WORK/window.out" 2>&1 &
pid=$!
for _ in $(seq 1 150); do
    xprop -name Tiltshot _NET_WM_ICON > "$WORK/icon.txt" 2>/dev/null && grep -q "Icon (128 x 128)" "$WORK/icon.txt" && break
    sleep 0.2
done
kill -TERM "$pid"
wait "$pid"
SH
env -i PATH=/usr/bin:/bin HOME="$work/home" GAME="$game/Tiltshot" WORK="$work" xvfb-run -a sh "$work/window.sh" || true
for size in 16 32 48 64 128; do
    grep -q "Icon ($size x $size)" "$work/icon.txt" 2>/dev/null \
        || { echo "package: the window has no $size x $size icon; the game printed:" >&2; cat "$work/window.out" >&2; exit 1; }
done
echo "package: the $version archive runs unpacked with a fresh HOME, its window with the game's icon"
