# Shared by setup.sh, run.sh and test.sh: what is missing on a Debian machine, installing it
# (with root only when something is missing), and building only when the sources changed.

# Libraries the window and the sound need, as "library-file package" pairs. raylib opens them at
# run time, so the linker does not name them.
PLAY_LIBRARIES=(
  "libX11.so.6 libx11-6"
  "libXrandr.so.2 libxrandr2"
  "libXinerama.so.1 libxinerama1"
  "libXcursor.so.1 libxcursor1"
  "libXi.so.6 libxi6"
  "libGL.so.1 libgl1"
)

has_library() { ldconfig -p 2>/dev/null | grep -q "[[:space:]]$1 "; }

# The sound library's package is named by the release (libasound2t64 from Debian 13 on).
asound_package() {
  if apt-cache show libasound2t64 >/dev/null 2>&1; then echo libasound2t64; else echo libasound2; fi
}

# Appends to the array "need" the packages playing needs and lacks; a machine without a
# display also needs Xvfb.
need_for_playing() {
  local pair
  for pair in "${PLAY_LIBRARIES[@]}"; do
    has_library "${pair%% *}" || need+=("${pair##* }")
  done
  ls /usr/lib/*/dri/swrast_dri.so /usr/lib/*/dri/kms_swrast_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
  has_library libasound.so.2 || need+=("$(asound_package)")
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
  fi
}

# Root for installing: ourselves, or sudo. Prints the prefix.
root_prefix() {
  if [ "$(id -u)" -eq 0 ]; then echo ""; return; fi
  if command -v sudo >/dev/null 2>&1; then echo "sudo"; return; fi
  return 1
}

apt_updated=""
apt_update_once() {
  [ -n "$apt_updated" ] && return 0
  local sudo
  sudo="$(root_prefix)" || return 1
  $sudo apt-get update -qq >/dev/null 2>&1 || true
  apt_updated=1
}

# Installs the packages in "need", if any (no service of the host is started or changed).
install_needed() {
  [ ${#need[@]} -eq 0 ] && return 0
  local sudo
  if ! sudo="$(root_prefix)"; then
    echo "$1: missing packages (${need[*]}) and no root to install them" >&2
    return 1
  fi
  echo "$1: installing ${need[*]}" >&2
  apt_update_once
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
}

# Builds the game unless its binary is newer than every source and project file of it.
build_game_if_stale() {
  local exe=src/Farhollow.Game/bin/Release/net10.0/Farhollow.dll
  if [ -f "$exe" ] && [ -z "$(find src Directory.Build.props -newer "$exe" \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' \) \
        -not -path '*/obj/*' -not -path '*/bin/*' -print -quit 2>/dev/null)" ]; then
    return 0
  fi
  dotnet build src/Farhollow.Game/Farhollow.Game.csproj -c Release -v quiet -nologo
  # A build that found nothing to change leaves the binary's time alone; mark it current.
  touch "$exe"
}
