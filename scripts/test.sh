#!/usr/bin/env bash
# Sets up what is missing and runs the whole test suite. Window tests start the game under
# xvfb-run (or let it start an Xvfb of its own); the audio of those runs goes to an ALSA null
# device, the network-time queries to a local server; chronyd comes from .cache/chrony.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
export FARHOLLOW_TEST_CONFIG=Release
export FARHOLLOW_CHRONYD="$PWD/.cache/chrony/usr/sbin/chronyd"
# A failing test prints its message and stack; passing ones stay quiet.
# A test that hangs is reported by name (with a dump of its process) instead of holding the run.
dotnet test Farhollow.slnx -c Release --no-build -v quiet -nologo --logger "console;verbosity=minimal" --blame-hang-timeout 10m "$@"
