#!/usr/bin/env bash
# Records first-burial.replay again: the game in a window under Xvfb, played with the mouse by xdotool along the
# tutorial's route (both unlock zones, the desk, the conveyor, the grave next to the start, holding the cry button),
# then checks the recording replays headless and shows the burial. Run from anywhere; needs xvfb-run and xdotool.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/src/FuneralHome.Desktop" >/dev/null
game="$root/src/FuneralHome.Desktop/bin/Release/net10.0/FuneralHome.Desktop"

# The joystick follows the pointer from where it went down; world x/z follow screen x/up; the worker walks 6 m/s.
python3 - >"$work/route.xdo" <<'PY'
import math
centre, reach, speed = (270, 480), 60, 6.0
out = ["sleep 0.5"]
def walk(a, b):
    dx, dz = b[0] - a[0], b[1] - a[1]
    d = math.hypot(dx, dz)
    out.extend([f"mousemove --window WINDOW {centre[0]} {centre[1]}", "mousedown 1", "sleep 0.15",
                f"mousemove --window WINDOW {round(centre[0] + reach * dx / d)} {round(centre[1] - reach * dz / d)}",
                f"sleep {d / speed:.3f}", "mouseup 1", "sleep 0.15"])
def wait(seconds):
    out.append(f"sleep {seconds}")
def cry(times, hold):
    for _ in range(times):
        out.extend(["mousemove --window WINDOW 270 810", "mousedown 1", f"sleep {hold}", "mouseup 1", "sleep 0.3"])
start, zone1, zone2 = (0, -4), (-8.4, -1.6), (8.5, -1.5)
desk, conveyor, grave = (-5.7, -11.8), (3.3, -9.84), (1.61, 1.2)
walk(start, zone1); wait(0.8); walk(zone1, zone2); wait(0.8); walk(zone2, desk); wait(3.5)
walk(desk, conveyor); wait(3); walk(conveyor, grave); wait(3); cry(5, 3.6); walk(grave, (0.2, -3)); wait(1)
print("\n".join(out))
PY

cat >"$work/play.sh" <<SH
#!/usr/bin/env bash
"$game" --seconds 50 --seed 23 --data-dir "$work/data" --record "$work/first-burial.replay" >"$work/game.out" 2>&1 &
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
  *) echo "the run did not bury anyone (timing under a loaded machine?); try again" >&2; exit 1 ;;
esac
