#!/usr/bin/env bash
# Runs every test project; the window tests need a display, so everything runs under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Catbox.sln --nologo "$@"
