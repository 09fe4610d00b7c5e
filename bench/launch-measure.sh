#!/usr/bin/env bash
# Launch time, frame times and resident memory of the app against a bare SDL3 + OpenGL window measured in the
# same run, alternating, medians. Needs a display (run it under: xvfb-run -a -s "-screen 0 1280x1024x24").
#   bash bench/launch-measure.sh launch [pairs]     process start to HotMain.Init, servers inside and outside
#   bash bench/launch-measure.sh footprint [pairs]  resident memory at the game screen (servers outside)
#   bash bench/launch-measure.sh sizes [pairs]      warm launch and peak memory with 10 MB and 1 GB cached
# Build first: dotnet build ClientShell.slnx -c Release. APP=path/to/App measures another build of the app, such as
# the player's build: dotnet publish src/App -c Release -o /tmp/app-publish; APP=/tmp/app-publish/App bash ...
# The servers run on free ports picked at start, inside the app and (for "outside") in a process of their own.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:-launch}
pairs=${2:-10}
app=${APP:-src/App/bin/Release/net10.0/App}
bare=(dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll)
servers=(dotnet src/Servers/bin/Release/net10.0/Servers.dll)
work=$(mktemp -d /tmp/launch-measure.XXXXXX)
export XDG_DATA_HOME=$work/data
# Ports of their own (free ones, picked now), so that runs beside other servers on the default ports measure this app.
read -r p1 p2 p3 p4 p5 p6 < <(python3 -c 'import socket
ss=[socket.socket() for _ in range(6)]
[s.bind(("127.0.0.1",0)) for s in ss]
print(*[s.getsockname()[1] for s in ss])')
inside=(--game-port "$p1" --content-port "$p2" --analytics-port "$p3")
outside=(--servers off --game-port "$p4" --content-port "$p5" --analytics-port "$p6")
server_pid=
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; wait 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

median() { python3 -c 'import sys,statistics; v=[float(x) for x in sys.argv[1:]]; print(f"{statistics.median(v):.0f}")' "$@"; }
launch_ms() { "$@" 2>/dev/null | sed -n 's/^Launch time to HotMain.Init: \([0-9]*\) ms$/\1/p'; }
bare_ms() { "${bare[@]}" 1 | sed -n 's/^first frame at \([0-9]*\) ms.*/\1/p'; }

start_outside() {
  local release; release=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["ServerVersion"])' "$XDG_DATA_HOME/ClientShell/local/release.json")
  cat > "$work/servers.json" <<JSON
{ "DataFolder": "$work/server-data",
  "Game": { "Port": $p4, "Policy": { "ServerVersionNum": $release } },
  "Content": { "Port": $p5, "Root": "$XDG_DATA_HOME/ClientShell/local/cdn" },
  "Analytics": { "Port": $p6 } }
JSON
  "${servers[@]}" --settings "$work/servers.json" > "$work/servers.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 100); do grep -q "listening on http://127.0.0.1:$p4" "$work/servers.log" && return 0; sleep 0.1; done
  echo "the servers did not start:" >&2; cat "$work/servers.log" >&2; exit 1
}

# Peak of the resident memory while the command runs, and the last value seen before it ended (kB).
rss_run() {
  "$@" > /dev/null 2>&1 & local pid=$! last=0 peak=0 now
  while kill -0 "$pid" 2>/dev/null; do
    now=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
    [ -n "$now" ] && [ "$now" -gt 0 ] && last=$now && [ "$now" -gt "$peak" ] && peak=$now
    sleep 0.02
  done
  wait "$pid" || true
  echo "$last $peak"
}

# Warm: pack the local release, fill the package cache, save the font atlases.
"$app" --launch-time "${inside[@]}" > "$work/warm.log" 2>&1 || { cat "$work/warm.log"; exit 1; }
"$app" --launch-time "${inside[@]}" > /dev/null 2>&1

case "$mode" in
launch)
  start_outside
  b=(); i=(); o=(); first=(); worst=()
  for n in $(seq "$pairs"); do
    if [ $((n % 2)) -eq 0 ]; then
      i+=("$(launch_ms "$app" --launch-time "${inside[@]}")"); b+=("$(bare_ms)")
      o+=("$(launch_ms "$app" --launch-time "${outside[@]}")")
    else
      o+=("$(launch_ms "$app" --launch-time "${outside[@]}")"); b+=("$(bare_ms)")
      i+=("$(launch_ms "$app" --launch-time "${inside[@]}")")
    fi
    "$app" --launch-time "${outside[@]}" --frame-log "$work/frames.csv" > "$work/frames.out" 2>&1
    first+=("$(python3 -c 'import csv,sys; r=list(csv.DictReader(open(sys.argv[1]))); print(r[0]["frame_ms"])' "$work/frames.csv")")
    worst+=("$(python3 -c 'import csv,sys; r=list(csv.DictReader(open(sys.argv[1]))); print(max(float(x["frame_ms"]) for x in r))' "$work/frames.csv")")
  done
  mb=$(median "${b[@]}"); mi=$(median "${i[@]}"); mo=$(median "${o[@]}")
  echo "pairs: $pairs, alternating; anchor: bare SDL3 + OpenGL window, process start to its first frame"
  echo "bare window:     median ${mb} ms   (${b[*]})"
  echo "servers outside: median ${mo} ms   (${o[*]})  ratio $(python3 -c "print(f'{$mo/$mb:.2f}')")"
  echo "servers inside:  median ${mi} ms   (${i[*]})  ratio $(python3 -c "print(f'{$mi/$mb:.2f}')")"
  echo "launch frames (servers outside): first frame median $(median "${first[@]}") ms (${first[*]}); longest frame of each launch (${worst[*]}) ms"
  ;;
footprint)
  start_outside
  b=(); a=()
  for n in $(seq "$pairs"); do
    b+=("$("${bare[@]}" 600 | sed -n 's/.*VmRSS: *\([0-9]*\) kB/\1/p')")
    # The app prints its resident memory after its last frame, before tear-down, as the bare window does.
    a+=("$("$app" "${outside[@]}" --frames 600 2>/dev/null | sed -n 's/^after 600 frames VmRSS: *\([0-9]*\) kB/\1/p')")
  done
  mb=$(median "${b[@]}"); ma=$(median "${a[@]}")
  echo "resident memory after 600 frames, pairs: $pairs (kB)"
  echo "bare window: median $mb   (${b[*]})"
  echo "game screen: median $ma   (${a[*]})  ratio $(python3 -c "print(f'{$ma/$mb:.2f}')")"
  ;;
sizes)
  for mb in 10 1024; do
    "$app" --launch-time "${inside[@]}" --update-extra-mb "$mb" > "$work/size-$mb.log" 2>&1
    t=(); p=()
    for n in $(seq "$pairs"); do
      t+=("$(launch_ms "$app" --launch-time "${inside[@]}" --update-extra-mb "$mb")")
      read -r _ peak < <(rss_run "$app" --launch-time "${inside[@]}" --update-extra-mb "$mb"); p+=("$peak")
    done
    echo "extra $mb MB cached: warm launch median $(median "${t[@]}") ms (${t[*]}); peak resident median $(median "${p[@]}") kB (${p[*]})"
  done
  ;;
esac
