#!/usr/bin/env bash
# Writes the showcase's and the game template's sample content. Needs oggenc (Debian: vorbis-tools) for the music.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet run --project "$here" -c Release -- "$repo" "$work"
oggenc -Q -q 3 -o "$repo/templates/QuorvelGame/src/QuorvelGame/Content/music/yard-loop.ogg" "$work/yard-loop.wav"
oggenc -Q -q 2 -o "$repo/bench/Content/three-minutes.ogg" "$work/three-minutes.wav"
echo "content written"
