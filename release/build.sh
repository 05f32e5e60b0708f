#!/usr/bin/env bash
# Builds the game's releases into artifacts/: a self-contained folder per platform (no .NET needed
# on the player's machine), and for linux-x64 a tarball with the icon, the menu entry and install.sh.
#   release/build.sh                 all three: linux-x64, win-x64, osx-arm64
#   release/build.sh linux-x64       just one
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)

for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "release: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    out="artifacts/$rid"
    rm -rf "$out"
    echo "release: building $rid"
    dotnet publish src/Skyhop.Desktop -p:PublishProfile="$rid" -nologo -v q
    # Symbols of the libraries are of no use to a player.
    rm -f "$out"/*.pdb
    cp assets/fonts/OFL.txt "$out/FONT-LICENCE.txt"

    if [ "$rid" = linux-x64 ]; then
        bundle="artifacts/skyhop-linux-x64"
        rm -rf "$bundle"
        mkdir -p "$bundle"
        cp -a "$out"/. "$bundle/"
        "$bundle/Skyhop.Desktop" --write-icons "$bundle/icons" >/dev/null
        cp release/skyhop.desktop release/install.sh "$bundle/"
        chmod +x "$bundle/install.sh"
        tar -czf "artifacts/skyhop-linux-x64.tar.gz" -C artifacts skyhop-linux-x64
        echo "release: artifacts/skyhop-linux-x64.tar.gz"
    fi
    echo "release: $out"
done
