#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian machine that has the .NET SDK:
# Xvfb and Mesa for the window, chrony for the network-time tests, the CJK fallback font,
# PostgreSQL's programs for the cloud service's tests,
# then restores and builds the solution. Safe to run again; it installs only what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need+=(libgl1 libgl1-mesa-dri)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
command -v chronyd >/dev/null 2>&1 || [ -x /usr/sbin/chronyd ] || need+=(chrony)
# Links open through xdg-open; notices go over a session bus (the tests start a private one).
command -v xdg-open >/dev/null 2>&1 || need+=(xdg-utils)
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)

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

# PostgreSQL for the cloud service's tests: the server programs only. The tests run their own
# throw-away server (initdb, pg_ctl) in a temporary folder; a fresh install here creates no
# cluster and starts no service. A PostgreSQL already on the machine is used as it is.
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
      echo "setup: PostgreSQL is missing and there is no root to install it; its tests will be skipped" >&2
    fi
  fi
  if [ "$(id -u)" -eq 0 ] || [ -n "$sudo" ]; then
    echo "setup: installing postgresql (no cluster, no service)"
    export DEBIAN_FRONTEND=noninteractive
    $sudo mkdir -p /etc/postgresql-common/createcluster.d
    [ -e /etc/postgresql-common/createcluster.d/farhollow.conf ] || echo "create_main_cluster = false" | $sudo tee /etc/postgresql-common/createcluster.d/farhollow.conf >/dev/null
    policy=""
    if [ ! -e /usr/sbin/policy-rc.d ]; then
      printf '#!/bin/sh\nexit 101\n' | $sudo tee /usr/sbin/policy-rc.d >/dev/null
      $sudo chmod +x /usr/sbin/policy-rc.d
      policy=1
    fi
    $sudo apt-get update -qq || true
    $sudo apt-get install -y -qq --no-install-recommends postgresql >/dev/null || echo "setup: postgresql could not be installed; its tests will be skipped" >&2
    [ -z "$policy" ] || $sudo rm -f /usr/sbin/policy-rc.d
  fi
fi

dotnet restore Farhollow.slnx -v quiet
dotnet build Farhollow.slnx -c Release --no-restore -v quiet -nologo
