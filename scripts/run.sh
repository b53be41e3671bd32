#!/usr/bin/env bash
# Builds and runs the client. Without a display it runs the window under Xvfb for 300 frames and
# writes a screenshot to out/screenshot.png. Extra arguments go to the client (see README.md).
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/lib/setup.sh"

ensure_dotnet
ensure_packages "${font_packages[@]}"
headless=0 frames=0 screenshot=0
for arg in "$@"; do
  case "$arg" in
    --headless) headless=1 ;;
    --frames|--frames=*) frames=1 ;;
    --screenshot|--screenshot=*) screenshot=1 ;;
  esac
done
if ! have_display && [[ $headless -eq 0 ]]; then
  ensure_packages "${window_packages[@]}"
fi

dotnet build "$repo_root/src/Zephra.Client/Zephra.Client.csproj" -c Release -v quiet -nologo
client=(dotnet "$repo_root/src/Zephra.Client/bin/Release/net10.0/Zephra.Client.dll")

if have_display || [[ $headless -eq 1 ]]; then
  exec "${client[@]}" "$@"
fi

extra=()
[[ $frames -eq 1 ]] || extra+=(--frames 300)
shot=""
if [[ $screenshot -eq 0 ]]; then
  shot="$repo_root/out/screenshot.png"
  mkdir -p "$(dirname "$shot")"
  rm -f "$shot"
  extra+=(--screenshot "$shot")
fi
echo "No display: running the window under Xvfb"
status=0
xvfb-run -a -s '-screen 0 1280x720x24' "${client[@]}" "${extra[@]}" "$@" || status=$?
if [[ -n "$shot" && -f "$shot" ]]; then
  echo "Screenshot: $shot"
fi
exit $status
