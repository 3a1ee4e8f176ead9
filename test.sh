#!/usr/bin/env bash
# Installs what the tests need on a fresh machine, runs every test, and ends with "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

apt_packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1 libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2)
if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
  missing=()
  for p in "${apt_packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    echo "installing: ${missing[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}") >/dev/null 2>&1 \
      || echo "warning: could not install ${missing[*]}"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
results=$(mktemp -d)
failed_steps=0

dotnet restore Velmora.slnx || exit 1
if ! dotnet format whitespace Velmora.slnx --verify-no-changes --no-restore; then
  echo "style check failed: run 'dotnet format whitespace Velmora.slnx'"
  failed_steps=$((failed_steps + 1))
fi
dotnet build Velmora.slnx --no-restore -c Debug || exit 1

dotnet test Velmora.slnx --no-build -c Debug --logger "trx" --results-directory "$results" || true

passed=0; failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
failed=$((failed + failed_steps))
rm -rf "$results"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
