#!/usr/bin/env bash
# The Linux package, as a player gets it: builds it, unpacks it into an empty folder away from the repository and
# plays the first level headless with the scripted player. A package that is missing a part or cannot start fails here.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/package.sh linux-x64
archive=artifacts/packages/orebound-linux-x64.tar.gz
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
for part in orebound README.txt icon.png orebound.desktop install-desktop-entry.sh content/scenes.json; do
  [ -e "$work/Orebound/$part" ] || { echo "package smoke test: $archive lacks $part" >&2; exit 1; }
done
# From the unpacked folder, with no .NET on the path: the package must bring its own runtime.
status=0
(cd "$work" && env -u DOTNET_ROOT PATH=/usr/bin:/bin ./Orebound/orebound --headless --autopilot 1 --seed 1 \
  --no-analytics --data-dir "$work/data") > "$work/run.log" 2>&1 || status=$?
if [ "$status" -ne 0 ] || ! grep -q '^autopilot: 1 level(s) finished' "$work/run.log"; then
  tail -20 "$work/run.log" >&2
  echo "package smoke test: the packaged game did not play the first level through (exit $status)" >&2
  exit 1
fi
[ -s "$work/data/save.data" ] || { echo "package smoke test: the packaged game wrote no save" >&2; exit 1; }
echo "package smoke test: the Linux package plays the first level through ($(grep '^autopilot: summary: level .Level1.' "$work/run.log" | sed 's/.*finished in //'))"
