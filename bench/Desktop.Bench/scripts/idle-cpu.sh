#!/usr/bin/env bash
# CPU time of the app left alone on a virtual display, as the process's own CPU seconds (all threads,
# the local servers included) over a measured window after it settled, and its frame times from the
# app's frame log. Usage, from the repository root after a Release build:
#   bash bench/Desktop.Bench/scripts/idle-cpu.sh [app options]          # the game screen
#   bash bench/Desktop.Bench/scripts/idle-cpu.sh --gallery              # the gallery's first demo
# SETTLE (seconds before measuring, default 25), WINDOW (seconds measured, default 60) and RATE (the
# frame rate the run is expected to keep, default 120; frames = RATE x the whole run) can be set.
set -euo pipefail
settle=${SETTLE:-25}
window=${WINDOW:-60}
rate=${RATE:-120}
frames=$((rate * (settle + window + 10)))
app=src/App/bin/Release/net10.0/App.dll
log=$(mktemp --suffix=.csv)
display=":$((300 + RANDOM % 300))"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -f "$log"' EXIT
sleep 1
DISPLAY="$display" dotnet "$app" --frames "$frames" --frame-log "$log" "$@" >/dev/null 2>&1 &
pid=$!
ticks=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$pid/stat"; }
sleep "$settle"
start=$(cpu)
sleep "$window"
end=$(cpu)
seconds=$(awk -v a="$start" -v b="$end" -v t="$ticks" 'BEGIN {printf "%.2f", (b - a) / t}')
cores=$(awk -v s="$seconds" -v w="$window" 'BEGIN {printf "%.3f", s / w}')
echo "process CPU over ${window} s after ${settle} s: ${seconds} s = ${cores} of one core"
wait "$pid" || true
# Frames after the settling time: whole-frame times (sleep included) give the rate the loop kept.
kept=$(awk -F, -v skip=$((rate * settle)) 'NR > 1 && $1 > skip {print $3}' "$log" | sort -n)
if [ -z "$kept" ]; then echo "no frames logged"; exit 1; fi
echo "$kept" | awk '{v[NR] = $1; t += $1} END {printf "frames after settling: %d, mean frame %.3f ms (%.1f per second), median %.3f ms\n", NR, t / NR, 1000 * NR / t, v[int((NR + 1) / 2)]}'
