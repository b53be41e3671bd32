#!/usr/bin/env bash
# Builds the solution and runs every test project in it, then prints one line: "N passed, N failed".
# Exits non-zero when the build or any test failed.
set -uo pipefail
source "$(dirname "${BASH_SOURCE[0]}")/lib/setup.sh"

ensure_dotnet || exit 1
# The windowed smoke tests run the client under Xvfb and click in it; the hot update is also tested against nginx.
ensure_packages "${window_packages[@]}" "${font_packages[@]}" "${video_packages[@]}" "${test_packages[@]}" "${server_packages[@]}" || exit 1
ensure_packages "${physics_packages[@]}" || exit 1
# The hot reload tests lint with the real luacheck.
ensure_packages lua-check || exit 1

results="$repo_root/out/test-results"
rm -rf "$results"
mkdir -p "$results"

status=0
if ! dotnet build "$repo_root/Zephra.sln" -c Release -nologo -v quiet; then
  echo "error: the build failed" >&2
  status=1
elif ! dotnet test "$repo_root/Zephra.sln" -c Release --no-build -nologo --logger trx --results-directory "$results"; then
  status=1
fi

# Each test project leaves a TRX report; its <Counters .../> element holds that project's totals.
counter() {
  sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$2"
}
passed=0 failed=0 skipped=0 reports=0
shopt -s nullglob
for report in "$results"/*.trx; do
  counters="$(grep -o '<Counters [^>]*>' "$report" | head -n 1)"
  [[ -n "$counters" ]] || continue
  reports=$((reports + 1))
  passed=$((passed + $(counter passed "$counters")))
  for field in failed error timeout aborted; do
    failed=$((failed + $(counter "$field" "$counters")))
  done
  # Skipped tests are counted in the total but not as executed.
  skipped=$((skipped + $(counter total "$counters") - $(counter executed "$counters")))
done

if [[ $status -eq 0 && $reports -eq 0 ]]; then
  echo "error: no test reports were written to $results" >&2
  status=1
fi
[[ $failed -eq 0 ]] || status=1
[[ $skipped -eq 0 ]] || echo "($skipped skipped)"
echo "$passed passed, $failed failed"
exit $status
