#!/usr/bin/env bash
# Makes a copy of Tiltshot to hand out: a self-contained build (the machine it goes to needs no
# .NET), with the icon, the desktop entry, the README and the licences, packed as one archive in
# dist/.
#
#   packaging/build-archive.sh [VERSION] [RID] [OUTDIR]
#
# VERSION: the version the build is made as (default: <Version> in Directory.Build.props); the
# main menu, --version and the log's first line show it. RID: the system it is for (default
# linux-x64). OUTDIR: where the archive goes (default dist/). The build is one executable beside
# the native libraries (raylib, SQLite) and the font; about 12 s here, 34 MB packed. The same script makes the other desktops' copies, from any machine with the .NET 10
# SDK (the runtime for the RID comes from NuGet on the first run):
#
#   packaging/build-archive.sh 0.9.0 linux-x64   dist/tiltshot-0.9.0-linux-x64.tar.gz   (./Tiltshot)
#   packaging/build-archive.sh 0.9.0 win-x64     dist/tiltshot-0.9.0-win-x64.zip        (Tiltshot.exe)
#   packaging/build-archive.sh 0.9.0 osx-arm64   dist/tiltshot-0.9.0-osx-arm64.tar.gz   (./Tiltshot)
#
# The Windows and macOS copies hold the same files (the .desktop entry and the PNG icons are of
# use on Linux only); the macOS one is a plain folder, not a signed .app bundle (see
# docs/packaging.md).
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version="${1:-$(sed -nE 's|.*<Version>([^<]+)</Version>.*|\1|p' Directory.Build.props | head -n 1)}"
rid="${2:-linux-x64}"
outdir="${3:-dist}"
case "$version" in
    ''|*[!0-9A-Za-z.+-]*) echo "build-archive: \"$version\" is not a version (such as 0.9.0 or 1.0.0-rc.1)" >&2; exit 1 ;;
esac
case "$rid" in
    linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "build-archive: \"$rid\" is not one of linux-x64, linux-arm64, win-x64, osx-arm64, osx-x64" >&2; exit 1 ;;
esac

name="tiltshot-$version-$rid"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
stage="$work/$name"

# Built from a copy of the tree (as it is, edits included), so the archive's build and its
# version never mix with the working tree's own build folders.
mkdir -p "$work/src"
tar --exclude=./.git --exclude='./dist' --exclude='bin' --exclude='obj' -cf - . | tar -xf - -C "$work/src"
dotnet publish "$work/src/src/Tiltshot.Desktop" -c Release -r "$rid" --self-contained \
    -p:Version="$version" -p:DebugType=none -p:PublishSingleFile=true -o "$stage" --nologo -v quiet

cp README.md LICENSE THIRD-PARTY.md "$stage/"
cp packaging/linux/tiltshot.desktop "$stage/"
mkdir -p "$stage/icons/hicolor"
cp -r packaging/linux/icons/. "$stage/icons/hicolor/"

mkdir -p "$outdir"
outdir=$(cd "$outdir" && pwd)
case "$rid" in
    win-*)
        out="$outdir/$name.zip"
        rm -f "$out"
        if command -v zip > /dev/null; then (cd "$work" && zip -qr "$out" "$name")
        else (cd "$work" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$outdir/$name" "$name"); fi
        ;;
    *)
        out="$outdir/$name.tar.gz"
        tar -C "$work" -czf "$out" "$name"
        ;;
esac
echo "$out: $(du -h "$out" | cut -f1), $(find "$stage" -type f | wc -l) files, version $version for $rid"
