#!/bin/sh
# Installs Glimtide Blocks for this user (under ~/.local), or under the prefix given:
#   ./install.sh [PREFIX]
# The game's own files only: the player's saves are never touched. What it makes (folders, the
# menu's and icon theme's caches) is noted in the game's folder, so uninstall.sh takes back just that.
set -eu
here=$(dirname -- "$(readlink -f -- "$0")")
prefix=${1:-${HOME:?HOME is not set}/.local}
case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
case $prefix in *'
'*) echo "install.sh: a prefix with a line break in it is not supported" >&2; exit 1 ;; esac

id=com.glimtide.blocks
notes="$prefix/lib/glimtide-blocks/installed"

# What an earlier install made stays noted across a reinstall.
made=""
if [ -f "$notes" ]; then made=$(cat -- "$notes"); fi
note() { made="$made${made:+
}$1"; }
make_dir() { # DIR: makes it and its missing parents, noting each
  [ -d "$1" ] && return 0
  make_dir "$(dirname -- "$1")"
  mkdir -- "$1"
  note "dir $1"
}

make_dir "$prefix"
prefix=$(cd -- "$prefix" && pwd)
lib="$prefix/lib/glimtide-blocks"
share="$prefix/share"
rm -rf -- "$lib"
for dir in "$lib" "$prefix/bin" "$share/applications" "$share/metainfo"; do make_dir "$dir"; done
cp -R -- "$here/lib/." "$lib/"
install -m 755 -- "$here/uninstall.sh" "$lib/uninstall.sh"
ln -sf -- "$lib/GlimtideBlocks" "$prefix/bin/glimtide-blocks"

# Earlier versions' names for the entry, the metainfo and the icons: one entry in the menu, not two.
# Removed before the new files are written, so a folder that ignores case keeps the new ones.
old_id=com.glimtide.Blocks
rm -f -- "$share/applications/glimtide-blocks.desktop" "$share/applications/$old_id.desktop" "$share/metainfo/$old_id.metainfo.xml"
for old in "$share"/icons/hicolor/*/apps/glimtide-blocks.png "$share"/icons/hicolor/*/apps/$old_id.png \
  "$share"/icons/hicolor/*/apps/$old_id.svg "$share"/icons/hicolor/*/apps/$old_id-symbolic.svg; do
  [ -e "$old" ] && rm -f -- "$old"
done

# Exec needs an absolute path (a prefix's bin need not be on PATH), quoted the way .desktop files
# quote: inside double quotes \ " ` $ take a backslash, and that backslash is itself written \\.
exec_path=$(printf '%s' "$prefix/bin/glimtide-blocks" | sed -e 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp -- "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename -- "$(dirname -- "$dir")")
  make_dir "$share/icons/hicolor/$size/apps"
  cp -- "$dir"/* "$share/icons/hicolor/$size/apps/"
done

# Menus and icon caches pick the entry up at once where these tools exist; a cache that was not
# there before is ours, and goes with the game.
refresh() { # CACHE COMMAND...
  cache=$1
  shift
  command -v "$1" >/dev/null 2>&1 || return 0
  [ -e "$cache" ] && had=1 || had=0
  "$@" 2>/dev/null || true
  if [ $had = 0 ] && [ -e "$cache" ]; then note "cache $cache"; fi
}
refresh "$share/applications/mimeinfo.cache" update-desktop-database -q "$share/applications"
refresh "$share/icons/hicolor/icon-theme.cache" gtk-update-icon-cache -q -t "$share/icons/hicolor"

# Noted once each, in the order made (uninstall.sh takes folders away deepest first).
printf '%s\n' "$made" | awk 'NF && !seen[$0]++' > "$notes"

# The menu reads applications/ under $XDG_DATA_HOME and each of $XDG_DATA_DIRS.
menu_reads=0
for dir in "${XDG_DATA_HOME:-$HOME/.local/share}" $(printf '%s' "${XDG_DATA_DIRS:-/usr/local/share:/usr/share}" | tr ':' ' '); do
  [ -d "$dir" ] && [ "$(cd -- "$dir" && pwd -P)" = "$(cd -- "$share" && pwd -P)" ] && menu_reads=1
done
echo "Glimtide Blocks is installed in $lib; remove it with $lib/uninstall.sh"
if [ $menu_reads = 1 ]; then
  echo "Start it from the menu or with $prefix/bin/glimtide-blocks"
else
  echo "Start it with $prefix/bin/glimtide-blocks. The menu does not read $share: for its entry there, add"
  echo "  export XDG_DATA_DIRS=\"$share:\${XDG_DATA_DIRS:-/usr/local/share:/usr/share}\""
  echo "to ~/.profile and log in again, or run ./install.sh with no prefix to install under ~/.local"
fi
