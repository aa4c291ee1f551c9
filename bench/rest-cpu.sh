#!/usr/bin/env bash
# Process CPU of the game at rest on the home screen: focused, unfocused and minimised, under a
# virtual display with a small window manager (focus and minimising need one).
#   bench/rest-cpu.sh [game command...]     (default: the Release build of the desktop host)
# Needs xvfb, openbox and xdotool (apt-get install -y xvfb openbox xdotool).
# Prints the load average, then one line per state: "rest cpu: <state> <cores> cores (<ms> ms cpu over <s> s)".
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=${REST_SECONDS:-8}
settle=${REST_SETTLE:-3}
# The first measure waits for the loading screen to give way to the home screen, at rest.
start=${REST_START:-6}
display=:${REST_DISPLAY:-87}
data=$(mktemp -d)
trap 'kill $game_pid $wm_pid $xvfb_pid 2>/dev/null || true; rm -rf "$data"' EXIT

if [ "$#" -eq 0 ]; then
  set -- dotnet src/Snowpack.Desktop/bin/Release/net10.0/Snowpack.Desktop.dll
fi

Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=$display
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
openbox >/dev/null 2>&1 &
wm_pid=$!
sleep 0.5

"$@" --data-dir "$data" --seed 1 --size 540x960 --ads nofill >/dev/null 2>&1 &
game_pid=$!

window=""
for _ in $(seq 100); do
  window=$(xdotool search --pid "$game_pid" 2>/dev/null | tail -1 || true)
  [ -n "$window" ] && break
  sleep 0.1
done
if [ -z "$window" ]; then
  echo "rest cpu: the game's window did not appear" >&2
  exit 1
fi

ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$game_pid/stat"; }

measure() {
  sleep "$settle"
  local from to
  from=$(cpu_ticks)
  sleep "$seconds"
  to=$(cpu_ticks)
  awk -v state="$1" -v d="$((to - from))" -v hz="$ticks" -v s="$seconds" \
    'BEGIN { printf "rest cpu: %-10s %.2f cores (%d ms cpu over %d s)\n", state, d / hz / s, d * 1000 / hz, s }'
}

echo "rest cpu: load $(cut -d' ' -f1-3 /proc/loadavg)"
xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowfocus --sync "$window"
sleep "$start"
measure focused

# Focus goes to a second window, as when the player clicks another program.
xmessage -geometry 200x100+900+50 "elsewhere" >/dev/null 2>&1 &
other_pid=$!
for _ in $(seq 50); do
  other=$(xdotool search --pid "$other_pid" 2>/dev/null | tail -1 || true)
  [ -n "${other:-}" ] && break
  sleep 0.1
done
xdotool windowactivate --sync "$other" 2>/dev/null || xdotool windowfocus --sync "$other"
measure unfocused

xdotool windowminimize --sync "$window"
measure minimised
kill "$other_pid" 2>/dev/null || true

# Back again: the game must still be there and running as before.
xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowmap --sync "$window"
measure restored
kill -0 "$game_pid" 2>/dev/null || { echo "rest cpu: the game exited" >&2; exit 1; }
