#!/bin/sh
# Installs Siren City from this unpacked archive under PREFIX (default ~/.local), or takes it away again:
#   ./install.sh [PREFIX]               the game in PREFIX/lib/siren-city, `siren-city` in PREFIX/bin,
#                                       its menu entry, icons and metainfo under PREFIX/share
#   ./install.sh --uninstall [PREFIX]   removes exactly those (the player's saves stay where they are)
set -eu
id=example.siren_city.SirenCity
here=$(cd "$(dirname "$0")" && pwd)
remove=0
if [ "${1:-}" = "--uninstall" ]; then remove=1; shift; fi
prefix=${1:-${HOME:?HOME is not set: name a prefix}/.local}
case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
prefix=${prefix%/}

apps=$prefix/share/applications
icons=$prefix/share/icons/hicolor
refresh() {
  # Menus and icon themes pick the change up at once where their tools are installed; elsewhere at next login.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" ] && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ $remove -eq 1 ]; then
  rm -rf "$prefix/lib/siren-city"
  rm -f "$prefix/bin/siren-city" "$apps/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
  for icon in "$icons"/*/apps/"$id".png "$icons"/scalable/apps/"$id".svg; do rm -f "$icon"; done
  refresh
  echo "siren-city: removed from $prefix"
  exit 0
fi

[ -x "$here/game/SirenCity.Desktop" ] && [ -x "$here/game/siren-city" ] || { echo "siren-city: run install.sh from the unpacked archive (no game/ beside it)" >&2; exit 1; }
# A new version replaces the old one whole: no file of the old one stays behind.
rm -rf "$prefix/lib/siren-city"
mkdir -p "$prefix/lib" "$prefix/bin" "$apps" "$prefix/share/metainfo" "$prefix/share/icons"
cp -R "$here/game" "$prefix/lib/siren-city"
# The launcher, which sets up the process's memory before the game runs.
ln -sf "../lib/siren-city/siren-city" "$prefix/bin/siren-city"
# The menu starts the game by its full path, quoted: PREFIX/bin need not be on the desktop session's PATH.
# (Inside a Flatpak, /app, the entry stays as it is: Flatpak points it at the sandbox itself.)
exec_path=$(printf '%s' "$prefix/bin/siren-city" | sed 's/[\\"`$]/\\\\&/g; s/[&|]/\\&/g')
if [ "$prefix" = /app ]; then
  cp "$here/share/applications/$id.desktop" "$apps/"
else
  sed "s|^Exec=siren-city\$|Exec=\"$exec_path\"|" "$here/share/applications/$id.desktop" >"$apps/$id.desktop"
fi
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
cp -R "$here/share/icons/hicolor" "$prefix/share/icons/"
refresh
echo "siren-city: installed in $prefix; start it from the menu or with $prefix/bin/siren-city"
