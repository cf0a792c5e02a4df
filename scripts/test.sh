#!/usr/bin/env bash
# Builds everything and runs every test. Installs what a fresh machine lacks for the window tests.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6; do
  ldconfig -p 2>/dev/null | grep -q "$lib" || { need+=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6); break; }
done
if [ ${#need[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "installing: ${need[*]}" >&2
  apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" fonts-dejavu-core >/dev/null
fi

dotnet build Brevalon.sln -c Debug -nologo -clp:ErrorsOnly

results=$(mktemp -d)
status=0
run_tests() {
  if command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Brevalon.sln --no-build -nologo --logger "trx" --results-directory "$results" "$@"
  else
    dotnet test Brevalon.sln --no-build -nologo --logger "trx" --results-directory "$results" "$@"
  fi
}
run_tests || status=$?

# One plain closing line over every test project.
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line"); p=${p:-0}
  fa=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line"); fa=${fa:-0}
  total=$(sed -n 's/.* total="\([0-9]*\)".*/\1/p' <<<"$line"); total=${total:-0}
  ex=$(sed -n 's/.* executed="\([0-9]*\)".*/\1/p' <<<"$line"); ex=${ex:-0}
  passed=$((passed + p)); failed=$((failed + fa)); skipped=$((skipped + total - ex))
done
rm -rf "$results"
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
