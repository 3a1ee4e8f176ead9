#!/usr/bin/env bash
# Regenerates every level template under assets/Levels/ from tools/levels/levels.txt and the pictures in
# tools/levels/images/ (run tools/levels/pictures.py first when a picture changed). Previews go to
# tools/levels/previews/ when PREVIEWS=1. The test suite regenerates the same files and compares them.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Velmora.Desktop -c Debug -v quiet -nologo >/dev/null
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
mkdir -p assets/Levels
[ "${PREVIEWS:-0}" = 1 ] && mkdir -p tools/levels/previews
while read -r name picture options; do
  case "$name" in ''|'#'*) continue ;; esac
  preview=()
  [ "${PREVIEWS:-0}" = 1 ] && preview=(--preview "tools/levels/previews/$name.png")
  # shellcheck disable=SC2086 # options are words by design
  dotnet run --project src/Velmora.Desktop --no-build -- make-level "tools/levels/images/$picture.png" \
    --out "assets/Levels/$name.template.json" --log "$logs/$name.log" \
    --empty-color FFFFFFFF --discard 0 $options "${preview[@]}"
done < tools/levels/levels.txt
