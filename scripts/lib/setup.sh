# Shared set-up for the scripts: finding the repository, the .NET SDK and Debian packages.
# Sourced, not run.

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"

# The window needs these on a machine without a desktop: the virtual X server, its auth tool, a font,
# and the X and GL libraries that the window library loads at run time.
window_packages=(xvfb xauth fonts-dejavu-core libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6)

# Text needs a font with the Chinese glyphs, found through fontconfig; wanted with or without a window.
font_packages=(fontconfig fonts-wqy-microhei)

# Video: the packer makes the sample's films with ffmpeg, and the client decodes them with it (and ffprobe).
video_packages=(ffmpeg)

# The physics world runs on the Open Dynamics Engine, loaded at run time.
physics_packages=(libode8)

# An end-to-end test serves the content-server folder from nginx, which it starts and stops itself.
server_packages=(nginx)
# The tests click in the window under Xvfb with this.
test_packages=(xdotool)

apt_updated=0

have_display() {
  [[ -n "${DISPLAY:-}" || -n "${WAYLAND_DISPLAY:-}" ]]
}

as_root() {
  if [[ "$(id -u)" -eq 0 ]]; then
    "$@"
  elif command -v sudo >/dev/null 2>&1; then
    sudo "$@"
  else
    echo "error: installing needs root, and sudo is not available: $*" >&2
    return 1
  fi
}

package_installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'
}

# Installs the Debian packages among "$@" that are missing; runs apt-get update once per script.
ensure_packages() {
  local missing=() p
  for p in "$@"; do
    package_installed "$p" || missing+=("$p")
  done
  [[ ${#missing[@]} -eq 0 ]] && return 0
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "error: missing packages (${missing[*]}) and no apt-get to install them" >&2
    return 1
  fi
  echo "Installing ${missing[*]}"
  if [[ $apt_updated -eq 0 ]]; then
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    apt_updated=1
  fi
  install_without_starting "${missing[@]}"
}

# apt-get install that starts none of the packages' services (nginx would take port 80 as a system
# service): the scripts and tests start what they need themselves. A policy-rc.d that denies every start
# is put in place for the install, unless the machine has one already.
install_without_starting() {
  local policy=/usr/sbin/policy-rc.d added=0 status
  if [[ ! -e $policy ]]; then
    as_root sh -c "printf '#!/bin/sh\nexit 101\n' >$policy && chmod 755 $policy" && added=1
  fi
  as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q "$@" </dev/null
  status=$?
  [[ $added -eq 0 ]] || as_root rm -f "$policy"
  return $status
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1 && [[ -x "$HOME/.dotnet/dotnet" ]]; then
    export PATH="$HOME/.dotnet:$PATH"
  fi
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "error: the .NET SDK (10.0 or newer) is needed and 'dotnet' is not on PATH" >&2
    return 1
  fi
  export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}
