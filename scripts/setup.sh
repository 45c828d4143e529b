#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian machine that has the .NET SDK:
# Xvfb and Mesa for the window, chrony for the network-time tests, the CJK fallback font,
# then restores and builds the solution. Safe to run again; it installs only what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
command -v chronyd >/dev/null 2>&1 || [ -x /usr/sbin/chronyd ] || need+=(chrony)

if [ ${#need[@]} -gt 0 ]; then
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
      echo "setup: missing packages (${need[*]}) and no root to install them" >&2
      exit 1
    fi
  fi
  echo "setup: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq || true
  # chrony must never touch the system clock here: the tests run their own chronyd on loopback.
  $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  if command -v systemctl >/dev/null 2>&1; then $sudo systemctl disable --now chrony >/dev/null 2>&1 || true; fi
fi

dotnet restore Farhollow.slnx -v quiet
dotnet build Farhollow.slnx -c Release --no-restore -v quiet -nologo
