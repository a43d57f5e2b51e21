#!/usr/bin/env bash
# Builds the linux-x64 archive a player would download, unpacks it into an empty folder and plays
# a few hundred headless frames from there, with no SDK on the path: a content file or a native
# library missing from the build fails here.
set -euo pipefail
cd "$(dirname "$0")/.."

archive=$(bash scripts/publish.sh linux-x64 | tail -n 1)
place=$(mktemp -d)
trap 'rm -rf "$place"' EXIT
tar -C "$place" -xzf "$archive"
cd "$place/BrakmoorRun"
env -i HOME="$place" PATH=/usr/bin:/bin ./BrakmoorRun --headless --frames 400 \
    --data-dir "$place/data" --config-dir "$place/config" --report "$place/report.json"
grep -q '"exceptions": 0' "$place/report.json" || { cat "$place/report.json"; echo "the published game reported exceptions"; exit 1; }
test -s "$place/data/save.bin" || { echo "the published game wrote no save file"; exit 1; }
echo "published archive: $(basename "$archive") ran 400 frames from an empty folder"
