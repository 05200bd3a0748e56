#!/usr/bin/env bash
# Starts (or stops) a throw-away PostgreSQL server on loopback for the test run.
#   scripts/postgres.sh start DIR PORT   prints the connection string on stdout
#   scripts/postgres.sh stop DIR
set -euo pipefail
cmd=${1:?start|stop}; dir=${2:?data directory}
bin_of() {
  if command -v "$1" >/dev/null 2>&1; then command -v "$1"; return; fi
  ls /usr/lib/postgresql/*/bin/"$1" 2>/dev/null | sort -V | tail -1
}
INITDB=$(bin_of initdb); PG_CTL=$(bin_of pg_ctl)
# PostgreSQL refuses to run as root; run it as the postgres system user then.
as_pg() {
  if [[ $(id -u) -eq 0 ]]; then su -s /bin/bash postgres -c "$(printf '%q ' "$@")"; else "$@"; fi
}
case "$cmd" in
  start)
    port=${3:?port}
    mkdir -p "$dir"
    if [[ $(id -u) -eq 0 ]]; then chown postgres "$dir"; fi
    if [[ ! -f "$dir/PG_VERSION" ]]; then
      as_pg "$INITDB" -D "$dir" -U quenvale --auth=trust -E UTF8 >/dev/null
    fi
    # The backend tests run side by side, each store with a pool of its own: more than the default 100 connections.
    # Shared buffers as a deployment sizes them, large enough for the leaderboard benchmark's boards and their indexes
    # (the default 128 MB holds a tenth of them); memory is only taken as pages are read.
    as_pg "$PG_CTL" -D "$dir" -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400 -c shared_buffers=1GB" -l "$dir/server.log" -w start >/dev/null
    echo "Host=127.0.0.1;Port=$port;Username=quenvale;Database=postgres"
    ;;
  stop)
    as_pg "$PG_CTL" -D "$dir" -m fast -w stop >/dev/null 2>&1 || true
    ;;
esac
