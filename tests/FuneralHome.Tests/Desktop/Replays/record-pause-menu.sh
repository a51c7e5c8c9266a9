#!/usr/bin/env bash
# Records pause-menu.replay again: the game in a window under Xvfb, played by xdotool: a walk to the right, Escape
# opens the pause menu, two clicks on the music "-" button, a click on RESUME, a walk back to the left. The new
# recording must replay headless. Needs xvfb-run and xdotool; run from anywhere.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/src/FuneralHome.Desktop" >/dev/null
game="$root/src/FuneralHome.Desktop/bin/Release/net10.0/FuneralHome.Desktop"
cat >"$work/play.sh" <<SH
#!/usr/bin/env bash
"$game" --seconds 10 --seed 5 --data-dir "$work/data" --record "$work/pause-menu.replay" >"$work/game.out" 2>&1 &
for i in \$(seq 1 400); do grep -q "First frame" "$work/data/FuneralHome.log" 2>/dev/null && break; sleep 0.05; done
w=\$(xdotool search --name "Funeral Home" | head -1)
xdotool mousemove --window \$w 270 480 mousedown 1 sleep 0.2 mousemove --window \$w 330 480 sleep 1 mouseup 1 sleep 0.4
xdotool key --window \$w Escape sleep 0.8
xdotool mousemove --window \$w 115 444 click 1 sleep 0.5 click 1 sleep 0.5
xdotool mousemove --window \$w 270 302 click 1 sleep 0.6
xdotool mousemove --window \$w 270 480 mousedown 1 sleep 0.2 mousemove --window \$w 210 480 sleep 1 mouseup 1
wait
SH
chmod +x "$work/play.sh"
xvfb-run -a -s "-screen 0 1280x1024x24" "$work/play.sh"
"$game" --replay "$work/pause-menu.replay" --headless
cp "$work/pause-menu.replay" "$here/pause-menu.replay"
echo "recorded $here/pause-menu.replay"
