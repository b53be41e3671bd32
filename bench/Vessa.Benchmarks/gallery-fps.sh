#!/usr/bin/env bash
# Frames per second of the widget gallery in the real window under a virtual X server, with the frame rate
# uncapped, at 540x960. Usage: bench/Vessa.Benchmarks/gallery-fps.sh [FRAMES] (default 600).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
frames="${1:-600}"
dotnet build "$root/src/Zephra.Client" -c Release -v quiet -nologo > /dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s '-screen 0 1280x1024x24' \
    dotnet "$root/src/Zephra.Client/bin/Release/net10.0/Zephra.Client.dll" \
    --gallery --size 540x960 --frames "$frames" --frame-rate 0 --data "$data" | grep 'ran '
