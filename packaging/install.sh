#!/usr/bin/env sh
# Installs Catbox for this user, without root: the program into ~/.local/lib/catbox, a `catbox`
# command into ~/.local/bin, the menu entry and the icons into the XDG data folder. Saves are not
# touched (they live in ~/.local/share/catbox). Run it from the unpacked release folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/catbox
bin=$HOME/.local/bin

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data/applications"
cp -R "$here/bin/." "$lib/"
ln -sf "$lib/Catbox" "$bin/catbox"
sed "s|@EXEC@|$lib/Catbox|" "$here/share/applications/catbox.desktop" > "$data/applications/catbox.desktop"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/catbox.png" "$data/icons/hicolor/$size/apps/catbox.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Catbox installed: run 'catbox' or find it in the games menu ($bin must be on your PATH for the command)."
