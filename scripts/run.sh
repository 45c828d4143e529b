#!/usr/bin/env bash
# Sets up what is missing and starts the game. Extra arguments go to the game
# (--data-dir DIR, --frames N, --screenshot FILE).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
exe=src/Farhollow.Game/bin/Release/net10.0/Farhollow.dll
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "run: no display, starting the game under Xvfb" >&2
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" "$@"
fi
exec dotnet "$exe" "$@"
