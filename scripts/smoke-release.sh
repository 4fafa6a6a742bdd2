#!/usr/bin/env bash
# Builds the release and checks it stands on its own: started from its folder with no .NET SDK on
# the PATH, it boots, plays a bot game headless and writes its save store.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/release.sh
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' game/Catbox.csproj | head -n 1)
exe="$PWD/dist/catbox-$version-linux-x64/bin/Catbox"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# A PATH with only what a desktop has that the game may call (fontconfig's lookup): no dotnet.
mkdir -p "$tmp/path"
for tool in sh fc-match; do
  command -v "$tool" >/dev/null 2>&1 && ln -s "$(command -v "$tool")" "$tmp/path/$tool"
done
run() { env -i PATH="$tmp/path" HOME="$tmp" LANG=C.UTF-8 DOTNET_ROOT="$tmp/no-dotnet" "$exe" "$@"; }
[ "$(run --version)" = "$version" ] || { echo "smoke: --version printed '$(run --version)', not $version"; exit 1; }
out=$(run --bot --games 1 --seed 3 --data-dir "$tmp/data" 2>&1)
echo "$out" | grep -q '^summary: games=1 ' || { echo "smoke: the bot did not finish a game:"; echo "$out"; exit 1; }
[ -s "$tmp/data/save.db" ] || { echo "smoke: no save store written"; exit 1; }
grep -q "$version" "$tmp/data/logs/catbox.log" || { echo "smoke: the log does not name the version"; exit 1; }
# The language table ships beside the game and follows the desktop's language.
env -i PATH="$tmp/path" HOME="$tmp" LANG=ko_KR.UTF-8 DOTNET_ROOT="$tmp/no-dotnet" "$exe" --headless 1 --data-dir "$tmp/lang" >/dev/null 2>&1
grep -q "Language: Korean (system language Korean)" "$tmp/lang/logs/catbox.log" || { echo "smoke: the release did not start in Korean under LANG=ko_KR.UTF-8:"; grep -i language "$tmp/lang/logs/catbox.log"; exit 1; }
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "dist/catbox-$version-linux-x64/share/applications/catbox.desktop"
else
  echo "smoke: desktop-file-validate is not installed (Debian's desktop-file-utils); the desktop entry was not checked"
fi
echo "smoke: release $version boots, plays a bot game and writes its store without the SDK"
