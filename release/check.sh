#!/usr/bin/env bash
# Builds the linux-x64 release, installs it into a throwaway home as a player would, and starts the
# installed game once headless with no .NET SDK on the PATH. Exits 0 when the game ran and reported.
set -euo pipefail
cd "$(dirname "$0")/.."

release/build.sh linux-x64
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
(cd artifacts/skyhop-linux-x64 && env -i HOME="$home" PATH=/usr/bin:/bin ./install.sh)
if command -v desktop-file-validate >/dev/null; then
    desktop-file-validate "$home/.local/share/applications/skyhop.desktop"
fi

# Nothing on the PATH for the game's own start: no dotnet, no SDK.
no_sdk="$home/empty-path"
mkdir "$no_sdk"
env -i HOME="$home" PATH="$no_sdk" "$home/.local/bin/skyhop" --headless --frames 60 --report "$home/report.json"
grep -q '"frames": 60' "$home/report.json" || { echo "release check: the installed game wrote no report" >&2; exit 1; }
[ -f "$home/.config/skyhop/prefs.json" ] || { echo "release check: no preferences in the XDG config folder" >&2; exit 1; }
echo "release check: the installed linux-x64 release ran 60 frames without the SDK"
