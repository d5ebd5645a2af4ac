#!/usr/bin/env bash
# Builds the self-contained linux-x64 package: OUT/glimmerfold-<version>-linux-x64.tar.gz, one folder holding the
# program with its own .NET runtime, the content folder beside it (the game finds it there), a desktop entry, the
# icon, and a script that adds the entry to the user's application menu. The version is the build's own
# (1.0.<bundleId of content/tables/AppVersion.json>), the one the settings screen shows.
set -euo pipefail
if [ $# -ne 1 ] || [ -z "$1" ]; then
  echo "usage: tools/package.sh OUT   (the folder the archive is written to; made when missing)" >&2
  exit 2
fi
root="$(cd "$(dirname "$0")/.." && pwd)"
mkdir -p "$1"
out="$(cd "$1" && pwd)"
project="$root/src/Glimmerfold/Glimmerfold.csproj"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"
name="glimmerfold-$version-linux-x64"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dir="$work/stage/$name"

# The build goes to its own folder, so packaging never touches the checkout's bin/ and obj/ (tests may be running
# from them).
dotnet publish "$project" -c Release -r linux-x64 --self-contained -nologo -v quiet \
  --artifacts-path "$work/build" -o "$dir"
if [ ! -f "$dir/libraylib.so" ]; then
  echo "package: the publish holds no libraylib.so for linux-x64; the window could not open" >&2
  exit 1
fi

cp -R "$root/content" "$dir/content"
cp "$root/tools/package/glimmerfold.desktop" "$root/tools/package/install-desktop-entry.sh" "$dir/"
cp "$root/content/sprites/ui/appIcon.png" "$dir/glimmerfold.png"
chmod +x "$dir/Glimmerfold" "$dir/install-desktop-entry.sh"

archive="$out/$name.tar.gz"
tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$archive.tmp" "$name"
mv "$archive.tmp" "$archive"
echo "$archive"
