#!/usr/bin/env bash
# Throw-away PostgreSQL cluster for the store tests and the load benchmark.
#   source scripts/pg-cluster.sh && pg_cluster_start   -> exports CLIENTSHELL_TEST_PG (a connection string)
#   pg_cluster_stop                                     -> stops the server and deletes its folder
# The server runs as an unprivileged user (nobody when this runs as root, since PostgreSQL refuses root), listens
# on 127.0.0.1 only, trusts only loopback connections, and keeps everything in a temporary folder.
# Tests run it without fsync (nothing there must survive a power cut); PG_CLUSTER_FSYNC=on keeps PostgreSQL's own
# durable defaults, which the load benchmark measures with.

pg_bin_dir() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do
    [ -x "$dir/initdb" ] && { echo "$dir"; return 0; }
  done
  command -v initdb >/dev/null 2>&1 && { dirname "$(command -v initdb)"; return 0; }
  return 1
}

pg_ensure_installed() {
  pg_bin_dir >/dev/null && return 0
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing PostgreSQL for the store tests..." >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq postgresql >/dev/null
    pg_bin_dir >/dev/null && return 0
  fi
  echo "PostgreSQL is not installed (apt-get install postgresql); the PostgreSQL store tests cannot run." >&2
  return 1
}

pg_as_owner() {
  if [ "$(id -u)" = "0" ]; then runuser -u nobody -- "$@"; else "$@"; fi
}

pg_cluster_start() {
  pg_ensure_installed || return 1
  local bin port tries
  bin=$(pg_bin_dir)
  PG_CLUSTER_DIR=$(mktemp -d /tmp/clientshell-pg.XXXXXX)
  chmod 755 "$PG_CLUSTER_DIR"
  [ "$(id -u)" = "0" ] && chown nobody:nogroup "$PG_CLUSTER_DIR"
  pg_as_owner "$bin/initdb" -D "$PG_CLUSTER_DIR/data" -U postgres --auth=trust --no-sync -E UTF8 >"$PG_CLUSTER_DIR/initdb.log" 2>&1 \
    || { cat "$PG_CLUSTER_DIR/initdb.log" >&2; return 1; }
  # A few random loopback ports, so parallel runs on one machine do not collide. The wait for the server is long:
  # one still starting when it ends would hold its data folder, and every later try would fail on that.
  for tries in 1 2 3 4 5 6 7 8; do
    port=$((20000 + RANDOM % 20000))
    if pg_as_owner "$bin/pg_ctl" -D "$PG_CLUSTER_DIR/data" -l "$PG_CLUSTER_DIR/server.log" -w -t 180 \
        -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$PG_CLUSTER_DIR -c fsync=${PG_CLUSTER_FSYNC:-off} -c max_connections=300" \
        start >/dev/null 2>&1; then
      PG_CLUSTER_BIN=$bin
      export CLIENTSHELL_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100"
      echo "PostgreSQL test cluster on 127.0.0.1:$port ($PG_CLUSTER_DIR)" >&2
      return 0
    fi
  done
  cat "$PG_CLUSTER_DIR/server.log" >&2 2>/dev/null
  return 1
}

pg_cluster_stop() {
  [ -n "${PG_CLUSTER_DIR:-}" ] || return 0
  [ -n "${PG_CLUSTER_BIN:-}" ] && pg_as_owner "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -m immediate -w stop >/dev/null 2>&1
  rm -rf "$PG_CLUSTER_DIR"
  PG_CLUSTER_DIR=
}
