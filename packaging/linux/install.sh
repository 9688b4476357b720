#!/bin/sh
# Installs Glimtide Blocks for this user (under ~/.local), or under the prefix given:
#   ./install.sh [PREFIX]
# The game's own files only: the player's saves are never touched.
set -eu
here=$(cd "$(dirname -- "$0")" && pwd)
prefix=${1:-${HOME:?HOME is not set}/.local}
mkdir -p -- "$prefix"
prefix=$(cd -- "$prefix" && pwd)

lib="$prefix/lib/glimtide-blocks"
share="$prefix/share"
rm -rf -- "$lib"
mkdir -p -- "$lib" "$prefix/bin" "$share/applications" "$share/metainfo"
cp -R -- "$here/lib/." "$lib/"
ln -sf -- "$lib/GlimtideBlocks" "$prefix/bin/glimtide-blocks"

# Exec needs an absolute path (a prefix's bin need not be on PATH), quoted the way .desktop files
# quote: inside double quotes \ " ` $ take a backslash, and that backslash is itself written \\.
exec_path=$(printf '%s' "$prefix/bin/glimtide-blocks" | sed -e 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/glimtide-blocks.desktop" > "$share/applications/glimtide-blocks.desktop"
cp -- "$here/share/metainfo/com.glimtide.Blocks.metainfo.xml" "$share/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename -- "$(dirname -- "$dir")")
  mkdir -p -- "$share/icons/hicolor/$size/apps"
  cp -- "$dir/glimtide-blocks.png" "$share/icons/hicolor/$size/apps/"
done

# Menus and icon caches pick the entry up at once where these tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Glimtide Blocks is installed in $lib; start it from the menu or with $prefix/bin/glimtide-blocks"
