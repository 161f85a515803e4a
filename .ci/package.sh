#!/usr/bin/env bash
# The copy to hand out: the linux-x64 archive built, unpacked elsewhere and run there with a fresh
# HOME and working folder — its version, 600 frames headless, and a log whose first line names
# the version, in the per-user data folder under that HOME.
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
echo "package: the $version archive runs unpacked with a fresh HOME"
