#!/usr/bin/env bash
# Runs every test project. The window tests start the real game and read its screenshots, so the
# tests run under Xvfb; the games server's tests start a PostgreSQL of their own. What that needs
# from the system is installed here when it can be (as root on Debian or Ubuntu); a user without it
# gets one line naming the packages and the command.
set -euo pipefail
cd "$(dirname "$0")"

# Xvfb (and xauth, which xvfb-run uses), xdotool (the window tests press keys with it), and the GL and X
# libraries raylib loads for a window.
packages=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
  libxinerama1 libxrandr2 libxrender1 libxxf86vm1)

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
elif ! command -v xvfb-run >/dev/null 2>&1; then
  missing=(xvfb)
fi
# Any PostgreSQL's programs will do for the server's tests.
command -v initdb >/dev/null 2>&1 || ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)

if [ ${#missing[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing what the tests need: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  missing=()
fi

gl_missing=0 x_missing=0
for p in "${missing[@]}"; do
  case $p in postgresql) ;; xvfb|xauth) x_missing=1 ;; *) gl_missing=1 ;; esac
done
command -v xvfb-run >/dev/null 2>&1 || x_missing=1
if [ ${#missing[@]} -gt 0 ]; then
  # The server's tests fail, saying so, without PostgreSQL; the window tests are handled below.
  echo "test.sh: the tests need ${missing[*]}; install them as root with: apt-get install -y ${missing[*]}" >&2
fi

if [ $x_missing = 0 ] && [ $gl_missing = 0 ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Catbox.sln --nologo "$@"
fi
if [ -n "${DISPLAY:-}" ] && [ $gl_missing = 0 ]; then
  # A desktop session: the window tests open their windows on it, each for a few seconds.
  echo "test.sh: no Xvfb, so the window tests open their windows on your display $DISPLAY" >&2
  exec dotnet test Catbox.sln --nologo "$@"
fi

# Nowhere to open a window: run everything else, then fail, so a partial run never reads as a pass.
echo "test.sh: running the other tests; the window tests are skipped" >&2
status=0
CATBOX_SKIP_WINDOW_TESTS=1 dotnet test Catbox.sln --nologo "$@" || status=$?
echo "test.sh: the window tests were skipped (see above for what to install)" >&2
exit $(( status == 0 ? 3 : status ))
