#!/usr/bin/env bash
# Builds the release: a self-contained, ReadyToRun, partly trimmed linux-x64 folder that runs
# without the .NET SDK, with the desktop entry, the icons and the install scripts, then a .tar.gz
# of it with a .sha256 beside it.
#   scripts/release.sh            -> dist/catbox-VERSION-linux-x64/ and dist/catbox-VERSION-linux-x64.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' game/Catbox.csproj | head -n 1)
name="catbox-$version-linux-x64"
out="dist/$name"
rm -rf "$out" "dist/$name.tar.gz" "dist/$name.tar.gz.sha256"
mkdir -p "$out/share/applications"

dotnet publish game -c Release -p:CatboxRelease=true -p:DebugType=none -o "$out/bin" --nologo -v q

# Icons from the game's own art, into the hicolor layout the desktop looks in.
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
"$out/bin/Catbox" --icons "$icons" >/dev/null
for png in "$icons"/catbox-*.png; do
  size=$(basename "$png" .png); size=${size#catbox-}
  mkdir -p "$out/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$out/share/icons/hicolor/${size}x${size}/apps/catbox.png"
done
cp packaging/catbox.desktop "$out/share/applications/catbox.desktop"
cp packaging/install.sh packaging/uninstall.sh "$out/"
chmod +x "$out/install.sh" "$out/uninstall.sh" "$out/bin/Catbox"

tar -C dist -czf "dist/$name.tar.gz" "$name"
(cd dist && sha256sum "$name.tar.gz" > "$name.tar.gz.sha256")
echo "release: $out ($(du -sh "$out" | cut -f1)), dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
