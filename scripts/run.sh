#!/usr/bin/env bash
# Builds the client, packs the sample game into out/package (and its content-server folder into
# out/server), starts the dev server in the background (content server on the port of the sample's
# contentServerUrl, game server on its gameServerPort) and prints where each listens, runs the client on the packed game, and stops the server when the client exits. Without a display it
# runs the window under Xvfb for 300 frames and writes a screenshot to out/screenshot.png. Extra
# arguments go to the client (see README.md); with --package of your own, or with --workspace, the
# packed sample isn't used.
set -euo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/lib/setup.sh"

ensure_dotnet
ensure_packages "${font_packages[@]}" "${video_packages[@]}" "${physics_packages[@]}"
# The workspace mode (--workspace) lints the scripts it reloads with luacheck.
ensure_packages lua-check
headless=0 frames=0 screenshot=0 package=0 workspace=0
for arg in "$@"; do
  case "$arg" in
    --headless) headless=1 ;;
    --frames|--frames=*) frames=1 ;;
    --screenshot|--screenshot=*) screenshot=1 ;;
    --package|--package=*) package=1 ;;
    --workspace|--workspace=*) workspace=1 ;;
  esac
done
if ! have_display && [[ $headless -eq 0 ]]; then
  ensure_packages "${window_packages[@]}"
fi

sample="$repo_root/content/sample"
out="$repo_root/out"
for project in src/Zephra.Client tools/Zephra.Pack tools/Zephra.DevServer; do
  dotnet build "$repo_root/$project/$(basename "$project").csproj" -c Release -v quiet -nologo
done
client=(dotnet "$repo_root/src/Zephra.Client/bin/Release/net10.0/Zephra.Client.dll")

# A fresh pack each run, so that nothing of an older pack is left behind.
rm -rf "$out/package" "$out/server"
dotnet "$repo_root/tools/Zephra.Pack/bin/Release/net10.0/Zephra.Pack.dll" \
  --source "$sample" --out "$out/package" --server "$out/server"
# A workspace run packs its own workspace, unless given a package.
[[ $package -eq 1 || $workspace -eq 1 ]] || set -- --package "$out/package" "$@"

# The dev server listens where the sample's settings point the client.
port="$(sed -n 's#.*"contentServerUrl"[^"]*"[a-z]*://[^:/"]*:\([0-9]*\)/.*#\1#p' "$sample/settings.json")"
port="${port:-8417}"
game_port="$(sed -n 's#.*"gameServerPort"[^0-9]*\([0-9]*\).*#\1#p' "$sample/settings.json")"
game_port="${game_port:-8418}"
server_log="$out/devserver.log"
dotnet "$repo_root/tools/Zephra.DevServer/bin/Release/net10.0/Zephra.DevServer.dll" \
  --root "$out/server" --port "$port" --game-port "$game_port" --config "$sample/server" </dev/null >"$server_log" 2>&1 &
server_pid=$!
stop_server() {
  if kill -0 "$server_pid" 2>/dev/null; then
    kill "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
  fi
}
trap stop_server EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
for _ in $(seq 1 100); do
  grep -q '^web-socket echo: ' "$server_log" 2>/dev/null && break
  if ! kill -0 "$server_pid" 2>/dev/null; then
    # The client boots without it: the configuration fetch fails and the update is skipped.
    echo "warning: the dev server didn't start (see $server_log); running without it" >&2
    break
  fi
  sleep 0.1
done
if kill -0 "$server_pid" 2>/dev/null; then
  echo "Dev server (log: $server_log):"
  grep -E '^(content server|game server|web-socket echo): ' "$server_log" | sed 's/^/  /'

fi

status=0
if have_display || [[ $headless -eq 1 ]]; then
  "${client[@]}" "$@" || status=$?
  exit $status
fi

extra=()
[[ $frames -eq 1 ]] || extra+=(--frames 300)
shot=""
if [[ $screenshot -eq 0 ]]; then
  shot="$out/screenshot.png"
  mkdir -p "$(dirname "$shot")"
  rm -f "$shot"
  extra+=(--screenshot "$shot")
fi
echo "No display: running the window under Xvfb"
xvfb-run -a -s '-screen 0 1280x720x24' "${client[@]}" "${extra[@]}" "$@" || status=$?
if [[ -n "$shot" && -f "$shot" ]]; then
  echo "Screenshot: $shot"
fi
exit $status
