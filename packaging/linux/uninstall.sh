#!/bin/sh
# Removes what install.sh put under ~/.local (or the prefix given): ./uninstall.sh [PREFIX]
# The copy install.sh leaves in the game's folder needs no prefix: it removes the install it is part of.
# The player's saves, photos and settings stay where they are.
set -eu
self=$(dirname -- "$(readlink -f -- "$0")")
if [ $# -eq 0 ] && [ -f "$self/installed" ] && [ "$(basename -- "$self")" = glimtide-blocks ]; then
  prefix=$(dirname -- "$(dirname -- "$self")")
else
  prefix=${1:-${HOME:?HOME is not set}/.local}
fi
[ -d "$prefix" ] || { echo "uninstall.sh: $prefix does not exist" >&2; exit 1; }
prefix=$(cd -- "$prefix" && pwd)
lib="$prefix/lib/glimtide-blocks"
share="$prefix/share"
id=com.glimtide.blocks

# What install.sh made (folders, caches), read before the game's folder goes.
made=""
if [ -f "$lib/installed" ]; then made=$(cat -- "$lib/installed"); fi

# Only a link that points at our program is ours to remove.
link="$prefix/bin/glimtide-blocks"
if [ -L "$link" ] && [ "$(readlink -- "$link")" = "$lib/GlimtideBlocks" ]; then rm -f -- "$link"; fi
rm -rf -- "$lib"
# Earlier versions' names too (before the reverse-DNS ones, then with a capital), for an install of one.
for name in $id com.glimtide.Blocks; do
  rm -f -- "$share/applications/$name.desktop" "$share/metainfo/$name.metainfo.xml"
  for icon in "$share"/icons/hicolor/*/apps/$name.png "$share"/icons/hicolor/*/apps/$name.svg \
    "$share"/icons/hicolor/*/apps/$name-symbolic.svg; do
    [ -e "$icon" ] && rm -f -- "$icon"
  done
done
rm -f -- "$share/applications/glimtide-blocks.desktop"
for icon in "$share"/icons/hicolor/*/apps/glimtide-blocks.png; do
  [ -e "$icon" ] && rm -f -- "$icon"
done

# A cache install.sh made goes; one that was there before is brought up to date.
ours() { printf '%s\n' "$made" | grep -Fxq -- "cache $1"; }
refresh() { # CACHE COMMAND...
  cache=$1
  shift
  if ours "$cache"; then
    rm -f -- "$cache"
  elif command -v "$1" >/dev/null 2>&1; then
    "$@" 2>/dev/null || true
  fi
}
refresh "$share/applications/mimeinfo.cache" update-desktop-database -q "$share/applications"
refresh "$share/icons/hicolor/icon-theme.cache" gtk-update-icon-cache -q -t "$share/icons/hicolor"

# The folders it made, deepest first, each only once nothing else is left in it.
printf '%s\n' "$made" | sed -n 's/^dir //p' | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f 2- |
  while IFS= read -r dir; do
    rmdir -- "$dir" 2>/dev/null || true
  done

echo "Glimtide Blocks is removed from $prefix; your saves are kept"
