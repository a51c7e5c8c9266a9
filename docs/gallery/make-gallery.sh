#!/usr/bin/env bash
# Makes the gallery in this folder again: the funeral home from a first start, played by the autopilot in a window
# under Xvfb at a fixed step, with a picture at each moment of the loop. Same seed, same pictures; pass --seed N for
# another run. The funeral picture is also the README's hero picture (docs/screenshot.png, 540 x 960, no FPS
# readout). Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dotnet build -c Release "$root/bench" >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$root/bench/bin/Release/net10.0/Bench.dll" gallery "$here" "$@"
cp "$here/6-funeral.png" "$root/docs/screenshot.png"
