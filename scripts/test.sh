#!/usr/bin/env bash
# Sets up what is missing and runs the whole test suite. Window tests start the game under
# xvfb-run themselves; the audio of those runs goes to an ALSA null device.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
export FARHOLLOW_TEST_CONFIG=Release
dotnet test Farhollow.slnx -c Release --no-build -v quiet -nologo "$@"
