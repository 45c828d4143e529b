#!/usr/bin/env bash
# Starts the game. Installs only what playing lacks (the sound library and the window's
# libraries; Xvfb on a machine without a display, where the game starts one of its own), with
# root only when something is missing, and builds only when the sources are newer than the game.
# Extra arguments go to the game (--data-dir DIR, --frames N, --screenshot FILE).
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/lib.sh

need=()
need_for_playing
install_needed run
build_game_if_stale
exec dotnet src/Farhollow.Game/bin/Release/net10.0/Farhollow.dll "$@"
