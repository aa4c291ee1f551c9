#!/usr/bin/env bash
# The game's first frame against a bare raylib window's, side by side under one virtual display:
#   bench/first-frame.sh [runs] [game executable]
# (default: 7 runs of out/Snowpack.Desktop, the published build). Each run starts the game on a
# fresh data folder (a newcomer's first launch) and then the same executable's --bare-window,
# which opens the same window and draws one plain frame with raylib alone. Both count from the
# process's start to the first frame on screen; the medians and their ratio close the output.
# Needs xvfb and x11-utils (apt-get install -y xvfb x11-utils).
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-7}
game=${2:-out/Snowpack.Desktop}
display=:${FIRST_FRAME_DISPLAY:-88}
work=$(mktemp -d)
trap 'kill $xvfb_pid 2>/dev/null || true; rm -rf "$work"' EXIT

Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=$display
for _ in $(seq 100); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
sleep 1

ms_of() { grep -o 'first frame drawn [0-9]* ms' | grep -o '[0-9]*' | head -1; }
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

: >"$work/game"
: >"$work/bare"
for i in $(seq "$runs"); do
  data="$work/data-$i"
  "$game" --data-dir "$data" --frames 1 >/dev/null 2>&1
  ms_of <"$data/snowpack.log" >>"$work/game"
  "$game" --bare-window | ms_of >>"$work/bare"
done
g=$(median <"$work/game")
b=$(median <"$work/bare")
echo "game first frame ms: $(tr '\n' ' ' <"$work/game")"
echo "bare first frame ms: $(tr '\n' ' ' <"$work/bare")"
awk -v g="$g" -v b="$b" 'BEGIN { printf "first frame: game median %d ms, bare median %d ms, ratio %.2f\n", g, b, g / b }'
