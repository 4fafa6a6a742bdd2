#!/usr/bin/env sh
# Removes what install.sh put in place. Saves, settings and logs stay (~/.local/share/catbox,
# ~/.config/catbox); delete those by hand to forget the game entirely.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -rf "$HOME/.local/lib/catbox"
[ -L "$HOME/.local/bin/catbox" ] && rm -f "$HOME/.local/bin/catbox"
rm -f "$data/applications/catbox.desktop"
for icon in "$data"/icons/hicolor/*/apps/catbox.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Catbox removed. Your saves are still in ${data}/catbox."
