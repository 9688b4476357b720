#!/bin/sh
# Removes what install.sh put under ~/.local (or the prefix given): ./uninstall.sh [PREFIX]
# The player's saves, photos and settings stay where they are.
set -eu
prefix=${1:-${HOME:?HOME is not set}/.local}
[ -d "$prefix" ] || { echo "uninstall.sh: $prefix does not exist" >&2; exit 1; }
prefix=$(cd -- "$prefix" && pwd)
share="$prefix/share"

# Only a link that points at our program is ours to remove.
link="$prefix/bin/glimtide-blocks"
if [ -L "$link" ] && [ "$(readlink -- "$link")" = "$prefix/lib/glimtide-blocks/GlimtideBlocks" ]; then rm -f -- "$link"; fi
rm -rf -- "$prefix/lib/glimtide-blocks"
rm -f -- "$share/applications/glimtide-blocks.desktop" "$share/metainfo/com.glimtide.Blocks.metainfo.xml"
for icon in "$share"/icons/hicolor/*/apps/glimtide-blocks.png; do
  [ -e "$icon" ] && rm -f -- "$icon"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Glimtide Blocks is removed from $prefix; your saves are kept"
