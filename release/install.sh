#!/bin/sh
# Installs Skyhop for the current user, in the XDG folders:
#   the game           ~/.local/lib/skyhop/
#   the command        ~/.local/bin/skyhop
#   the menu entry     $XDG_DATA_HOME/applications/skyhop.desktop
#   the icons          $XDG_DATA_HOME/icons/hicolor/{256x256,512x512}/apps/skyhop.png
# The game keeps its preferences in $XDG_CONFIG_HOME/skyhop and its saves in $XDG_DATA_HOME/skyhop.
#   ./install.sh              install (again, over an older copy)
#   ./install.sh --uninstall  remove the game, the command, the entry and the icons; saves stay
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
program=$HOME/.local/lib/skyhop
bin=$HOME/.local/bin
entry=$data_home/applications/skyhop.desktop

uninstall() {
    rm -rf "$program"
    rm -f "$bin/skyhop" "$entry"
    for size in 256 512; do rm -f "$data_home/icons/hicolor/${size}x${size}/apps/skyhop.png"; done
}

if [ "${1:-}" = "--uninstall" ]; then
    uninstall
    echo "Skyhop removed (your saves and preferences are kept)."
    exit 0
fi
[ $# -eq 0 ] || { echo "usage: ./install.sh [--uninstall]" >&2; exit 2; }
[ -x "$here/Skyhop.Desktop" ] || { echo "install.sh: run it from the unpacked release folder (Skyhop.Desktop is missing)." >&2; exit 1; }

uninstall
mkdir -p "$program" "$bin" "$data_home/applications"
for file in "$here"/*; do
    case "$(basename "$file")" in install.sh|skyhop.desktop|icons) ;; *) cp -a "$file" "$program/" ;; esac
done
ln -s "$program/Skyhop.Desktop" "$bin/skyhop"
for size in 256 512; do
    mkdir -p "$data_home/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/skyhop-$size.png" "$data_home/icons/hicolor/${size}x${size}/apps/skyhop.png"
done
# The entry names the game by its full path, quoted as the desktop entry format asks.
escaped=$(printf '%s' "$program/Skyhop.Desktop" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$escaped" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/skyhop.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
echo "Skyhop installed: find it in your desktop's menu, or run ~/.local/bin/skyhop."
