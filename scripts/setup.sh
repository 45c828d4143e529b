#!/usr/bin/env bash
# Sets up a Debian machine that has the .NET SDK for the game and its tests: what playing needs
# (the window's libraries, Mesa, the sound library, Xvfb), xvfb-run for the whole-game tests, a
# chronyd binary for the network-time tests and PostgreSQL's programs for the cloud service's
# tests, then restores and builds the solution. It installs only what is missing and needs root
# only then. chronyd is taken out of Debian's package into .cache/chrony without installing the
# package, so the host's own time service is never replaced, stopped or disabled.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/lib.sh

need=()
need_for_playing
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
# Links open through xdg-open; notices go over a session bus (the tests start a private one).
command -v xdg-open >/dev/null 2>&1 || need+=(xdg-utils)
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
mapfile -t need < <(printf '%s\n' "${need[@]}" | awk 'NF && !seen[$0]++')
install_needed setup

# chronyd for the tests: the binary of Debian's package, with any library it lacks beside it.
chrony=.cache/chrony
if [ ! -x "$chrony/usr/sbin/chronyd" ]; then
  echo "setup: taking chronyd out of Debian's chrony package into $chrony" >&2
  work="$(mktemp -d)"
  trap 'rm -rf "$work"' EXIT
  if ! (cd "$work" && apt-get download chrony >/dev/null 2>&1); then
    apt_update_once || true
    (cd "$work" && apt-get download chrony >/dev/null)
  fi
  mkdir -p "$chrony"
  dpkg-deb -x "$work"/chrony_*.deb "$chrony"
  # Libraries of the package's dependencies that this machine lacks come out of their packages the same way.
  for package in $(apt-cache depends chrony 2>/dev/null | awk '$1 == "Depends:" && $2 ~ /^lib/ {print $2}'); do
    dpkg -s "$package" >/dev/null 2>&1 && continue
    (cd "$work" && apt-get download "$package" >/dev/null) && dpkg-deb -x "$work/${package}"_*.deb "$chrony"
  done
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
