#!/bin/sh
# Installs Crumple Zone for the current user only: the program under ~/.local/lib/crumple-zone, a
# command ~/.local/bin/crumple-zone, the menu entry and the icon under ~/.local/share. Nothing needs
# root and nothing outside your home folder is touched. "./install.sh --uninstall" removes it again
# (your saved progress in ~/.local/share/crumple-zone stays).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
lib=$prefix/lib/crumple-zone
bin=$prefix/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor/scalable/apps

if [ "$(id -u)" = 0 ] && [ -n "${SUDO_USER:-}" ]; then
  echo "install.sh: run it as yourself, without sudo: it installs into your own folders." >&2
  exit 1
fi

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/crumple-zone" "$apps/crumple-zone.desktop" "$icons/crumple-zone.svg"
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  echo "Crumple Zone removed (your progress in $data_home/crumple-zone is kept)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: install.sh [--uninstall]" >&2
  exit 2
fi

[ -x "$here/CrumpleZone" ] || { echo "install.sh: CrumpleZone is not beside this script; unpack the whole archive first." >&2; exit 1; }

mkdir -p "$lib" "$bin" "$apps" "$icons"
# A fresh copy each time, so files an older version had do not linger.
rm -rf "$lib.new"
mkdir -p "$lib.new"
cp -R "$here/." "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"
chmod +x "$lib/CrumpleZone"
ln -sf "$lib/CrumpleZone" "$bin/crumple-zone"
cp "$here/crumple-zone.svg" "$icons/crumple-zone.svg"

# The menu entry names the program by its full path: ~/.local/bin is not on every desktop's PATH.
exec_path=$(printf '%s' "$lib/CrumpleZone" | sed 's/[\\"`$]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^TryExec=.*|TryExec=$lib/CrumpleZone|" \
  "$here/crumple-zone.desktop" > "$apps/crumple-zone.desktop"
chmod 644 "$apps/crumple-zone.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

echo "Crumple Zone $(cat "$here/VERSION" 2>/dev/null || echo "") installed: start it from the menu, or run crumple-zone."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works regardless.)" ;; esac
