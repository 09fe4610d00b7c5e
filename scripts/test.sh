#!/usr/bin/env bash
# Runs the whole test suite. Window tests need an X display; when none is there this script
# brings up a virtual one (installing Xvfb and Mesa through apt-get when run as root). The store tests run on
# SQLite and on a throw-away PostgreSQL cluster started here (installed through apt-get when missing).
set -euo pipefail
cd "$(dirname "$0")/.."

need_display() {
  [ -n "${DISPLAY:-}" ] && return 1
  return 0
}

ensure_xvfb() {
  if command -v xvfb-run >/dev/null 2>&1; then return 0; fi
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and Mesa for the window tests..." >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0 >/dev/null
  else
    echo "The window tests need an X display. Install Xvfb (sudo apt-get install xvfb) or set DISPLAY." >&2
    exit 2
  fi
}

# The notification tests start a private D-Bus session bus of their own.
if ! command -v dbus-daemon >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing dbus-daemon for the notification tests..." >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq dbus-daemon >/dev/null
  else
    echo "The notification tests need dbus-daemon (sudo apt-get install dbus-daemon)." >&2
    exit 2
  fi
fi

# The zh-CN screens are drawn and compared with pictures: they need a font with CJK characters.
ensure_cjk_font() {
  if command -v fc-list >/dev/null 2>&1 && [ -n "$(fc-list ':lang=zh' family 2>/dev/null)" ]; then return 0; fi
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing a CJK font (fonts-wqy-microhei) for the zh-CN screen tests..." >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq fontconfig fonts-wqy-microhei >/dev/null
  else
    echo "No CJK font is installed; the zh-CN screen tests will fail. Install one: sudo apt-get install fonts-wqy-microhei" >&2
  fi
}
ensure_cjk_font

dotnet build ClientShell.slnx -c Release -nologo -v q -clp:ErrorsOnly
args=(test ClientShell.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal")
log=$(mktemp)
source scripts/pg-cluster.sh
trap 'pg_cluster_stop; rm -f "$log"' EXIT
if ! pg_cluster_start; then
  echo "Could not start the PostgreSQL test cluster; the PostgreSQL store tests must run here." >&2
  exit 2
fi
# Here a missing cluster is a failure, not a skip.
export CLIENTSHELL_REQUIRE_PG=1
status=0
if need_display; then
  ensure_xvfb
  # Each test project gets a virtual display of its own. On one shared display the windows of one project take the
  # focus from, cover and uncover the windows of another, which changes what its tests see (a click dropped with the
  # focus, a redraw that was not asked for). The projects still run side by side; each search for a free display
  # number starts at its own place, so the servers started here at once never race for the same one.
  pids=()
  number=100
  for project in tests/*/*.Tests.csproj; do
    (xvfb-run -a -n "$number" -s "-screen 0 1280x1024x24" \
      dotnet test "$project" -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee -a "$log") &
    pids+=($!)
    number=$((number + 10))
  done
  for pid in "${pids[@]}"; do
    wait "$pid" || status=1
  done
else
  dotnet "${args[@]}" "$@" 2>&1 | tee "$log" || status=$?
fi
# One closing line over all test assemblies.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "$passed passed, $failed failed"
exit $status
