#!/usr/bin/env bash
# Records first-burial.replay again: the game in a window under Xvfb, played with the mouse by xdotool. The route is
# taken from the autopilot: a seeded headless autoplay run is recorded and replayed with --verbose, and the worker's
# position at each checkpoint gives the spots it stopped at (the unlock zones it paid into, the desk, the conveyor,
# the grave) until the first grave is filled. The window run then walks straight from spot to spot, waits a little
# longer than the autopilot did, and holds the cry button at the grave. Finally the new recording must replay
# headless and show the burial. Needs xvfb-run and xdotool; run from anywhere.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/src/FuneralHome.Desktop" >/dev/null
game="$root/src/FuneralHome.Desktop/bin/Release/net10.0/FuneralHome.Desktop"

"$game" --headless --autoplay --seconds 60 --seed 23 --data-dir "$work/auto" --record "$work/auto.replay" >/dev/null 2>&1
"$game" --replay "$work/auto.replay" --headless --verbose >/dev/null 2>"$work/auto.log"

# The joystick follows the pointer from where it went down; world x/z follow screen x/up; the worker walks 6 m/s.
python3 - "$root/src/FuneralHome/Content/funeral-home.json" "$work/auto.log" >"$work/route.xdo" <<'PY'
import json, math, re, sys
content = json.loads(re.sub(r"//[^\n]*", "", open(sys.argv[1], encoding="utf-8").read()))
start = (content["worker"]["start"][0], content["worker"]["start"][2])
checkpoints = []
for line in open(sys.argv[2], encoding="utf-8"):
    m = re.search(r"Replay checkpoint at frame \d+ \(([\d.]+) s\) matched: money=(\d+);graves=(\w+);worker=([-\d.]+),[-\d.]+,([-\d.]+)", line)
    if m:
        checkpoints.append((float(m[1]), int(m[2]), m[3], float(m[4]), float(m[5])))
stops = []  # [x, z, seconds the autopilot stood there, grave being filled]
previous = None
for t, money, graves, x, z in checkpoints:
    if previous:
        still = math.hypot(x - previous[3], z - previous[4]) < 0.05
        paid = money < previous[1]
        if still or paid:
            if stops and math.hypot(stops[-1][0] - x, stops[-1][1] - z) < 0.5:
                stops[-1][2] += 1
                stops[-1][3] = stops[-1][3] or "B" in graves
            else:
                stops.append([x, z, 0, "B" in graves])
    if "R" in graves:
        break
    previous = (t, money, graves, x, z)
if not any(s[3] for s in stops):
    sys.exit("the autopilot run filled no grave; nothing to follow")
centre, reach, speed = (270, 480), 60, 6.0
out = ["sleep 0.5"]
def walk(a, b):
    dx, dz = b[0] - a[0], b[1] - a[1]
    d = math.hypot(dx, dz)
    if d < 0.05:
        return
    out.extend([f"mousemove --window WINDOW {centre[0]} {centre[1]}", "mousedown 1", "sleep 0.15",
                f"mousemove --window WINDOW {round(centre[0] + reach * dx / d)} {round(centre[1] - reach * dz / d)}",
                f"sleep {d / speed:.3f}", "mouseup 1", "sleep 0.15"])
here = start
for x, z, stood, grave in stops:
    walk(here, (x, z))
    here = (x, z)
    if grave:
        out.append("sleep 3")
        for _ in range(5):
            out.extend(["mousemove --window WINDOW 270 810", "mousedown 1", "sleep 3.6", "mouseup 1", "sleep 0.3"])
        break
    out.append(f"sleep {max(0.8, stood + 1.5):.1f}")
print("\n".join(out))
PY

cat >"$work/play.sh" <<SH
#!/usr/bin/env bash
"$game" --seconds 55 --seed 23 --data-dir "$work/data" --record "$work/first-burial.replay" >"$work/game.out" 2>&1 &
for i in \$(seq 1 400); do grep -q "First frame" "$work/data/FuneralHome.log" 2>/dev/null && break; sleep 0.05; done
window=\$(xdotool search --name "Funeral Home" | head -1)
sed "s/WINDOW/\$window/" "$work/route.xdo" >"$work/run.xdo"
xdotool "$work/run.xdo"
wait
SH
chmod +x "$work/play.sh"
xvfb-run -a -s "-screen 0 1280x1024x24" "$work/play.sh"
summary=$("$game" --replay "$work/first-burial.replay" --headless)
echo "$summary"
case "$summary" in
  *'"burials":1,'*) cp "$work/first-burial.replay" "$here/first-burial.replay"; echo "recorded $here/first-burial.replay" ;;
  *) echo "the window run buried no one (a loaded machine can slow it); try again" >&2; exit 1 ;;
esac
