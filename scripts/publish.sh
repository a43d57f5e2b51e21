#!/usr/bin/env bash
# Builds the archives to hand out: a self-contained build of the game and its ranking service for
# each platform, with a short text on how to start them. Nothing needs the .NET SDK afterwards.
#   bash scripts/publish.sh [RID ...]      (default: linux-x64 win-x64 osx-arm64)
# Archives land in out/dist/: BrakmoorRun-RID.tar.gz (linux, macOS) or BrakmoorRun-RID.zip (Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
dist=out/dist
mkdir -p "$dist"

for rid in "${rids[@]}"; do
    stage=out/publish/$rid/BrakmoorRun
    rm -rf "out/publish/$rid"
    mkdir -p "$stage"
    echo "== $rid" >&2
    # Both programs share one runtime folder: the game references the service, so the runtime
    # files the two publishes write are the same files. Compiled ahead of time (ReadyToRun), so the
    # first run, the first spawn and the first pickup do not stop to compile their code.
    for project in src/BrakmoorRun.Desktop src/BrakmoorRun.RankingServer; do
        dotnet publish "$project" -c Release -r "$rid" --self-contained true -o "$stage" \
            -p:DebugType=none -p:GenerateDocumentationFile=false -p:PublishReadyToRun=true -v quiet -nologo >&2
    done
    exe=""
    case "$rid" in win-*) exe=".exe" ;; esac
    sed -e "s/@EXE@/$exe/g" -e "s/@RID@/$rid/g" scripts/HOW-TO-START.txt > "$stage/HOW-TO-START.txt"
    case "$rid" in
        win-*)
            rm -f "$dist/BrakmoorRun-$rid.zip"
            python3 - "$dist/BrakmoorRun-$rid.zip" "out/publish/$rid" <<'PY'
import os, sys, zipfile
target, root = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(root):
        for name in sorted(files):
            path = os.path.join(folder, name)
            z.write(path, os.path.relpath(path, root))
PY
            echo "$dist/BrakmoorRun-$rid.zip"
            ;;
        *)
            tar -C "out/publish/$rid" -czf "$dist/BrakmoorRun-$rid.tar.gz" BrakmoorRun
            echo "$dist/BrakmoorRun-$rid.tar.gz"
            ;;
    esac
done
