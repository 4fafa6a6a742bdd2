#!/usr/bin/env bash
# Runs every test project. The window tests start the real game and read its screenshots, so the
# tests run under Xvfb. What that needs from the system is installed here when it can be (as root
# on Debian or Ubuntu); a user without it gets one line naming the packages and the command.
set -euo pipefail
cd "$(dirname "$0")"

# Xvfb (and xauth, which xvfb-run uses), and the GL and X libraries raylib loads for a window.
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
  libxinerama1 libxrandr2 libxrender1 libxxf86vm1)

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
elif ! command -v xvfb-run >/dev/null 2>&1; then
  missing=(xvfb)
fi

if [ ${#missing[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing what the window tests need: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  missing=()
fi

if [ ${#missing[@]} -eq 0 ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Catbox.sln --nologo "$@"
fi

request="the window tests need ${missing[*]:-xvfb}; as root run: apt-get install -y ${missing[*]:-xvfb}"
window_libs_missing=0
for p in "${missing[@]}"; do case $p in xvfb|xauth) ;; *) window_libs_missing=1 ;; esac; done
if [ -n "${DISPLAY:-}" ] && [ $window_libs_missing = 0 ]; then
  # A desktop session: the window tests open their windows on it (each for a few seconds).
  echo "test.sh: no Xvfb here, so the window tests open their windows on your display $DISPLAY (${request})"
  exec dotnet test Catbox.sln --nologo "$@"
fi

# Nowhere to open a window: run everything else, then fail, so a partial run never reads as a pass.
echo "test.sh: $request. Running the other tests now; the window tests are skipped." >&2
status=0
CATBOX_SKIP_WINDOW_TESTS=1 dotnet test Catbox.sln --nologo "$@" || status=$?
echo "test.sh: window tests skipped: $request" >&2
exit $(( status == 0 ? 3 : status ))
