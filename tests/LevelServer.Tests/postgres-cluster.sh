#!/usr/bin/env bash
# A throw-away PostgreSQL cluster for the level server's store tests, listening only on
# 127.0.0.1 and a socket in its own folder, trusted for local connections.
#   postgres-cluster.sh start DIR   creates DIR, starts the cluster, prints its connection string
#   postgres-cluster.sh stop DIR    stops the cluster and removes DIR
# Needs Debian's postgresql package (initdb and pg_ctl under /usr/lib/postgresql/*/bin). As root
# the cluster runs as the postgres user, since PostgreSQL refuses to run as root.
set -uo pipefail

command=${1:-}
dir=${2:-}
if [[ -z $command || -z $dir ]]; then
    echo "usage: $0 start|stop DIR" >&2
    exit 2
fi

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [[ -z $bin || ! -x $bin/initdb ]]; then
    echo "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin)" >&2
    exit 1
fi

as_owner() {
    if [[ $(id -u) == 0 ]]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

case $command in
start)
    mkdir -p "$dir" || exit 1
    if [[ $(id -u) == 0 ]]; then
        getent passwd postgres >/dev/null || { echo "there is no postgres user to run the cluster as" >&2; exit 1; }
        chown postgres "$dir" || exit 1
    fi
    if ! as_owner "$bin/initdb" -D "$dir/data" -U carrom --auth=trust --encoding=UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
        echo "initdb failed: $(tail -n 3 "$dir/initdb.log" | tr '\n' ' ')" >&2
        exit 1
    fi
    for attempt in 1 2 3 4 5 6 7 8; do
        port=$((20000 + RANDOM % 20000))
        if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
            -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=off -c max_connections=200" start >/dev/null 2>&1; then
            if as_owner "$bin/createdb" -h 127.0.0.1 -p "$port" -U carrom levels >/dev/null 2>&1; then
                echo "Host=127.0.0.1;Port=$port;Username=carrom;Database=levels"
                exit 0
            fi
            as_owner "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1
        fi
    done
    echo "the cluster did not start: $(tail -n 3 "$dir/server.log" 2>/dev/null | tr '\n' ' ')" >&2
    exit 1
    ;;
stop)
    if [[ -d $dir/data ]]; then
        as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1
    fi
    rm -rf "$dir"
    ;;
*)
    echo "usage: $0 start|stop DIR" >&2
    exit 2
    ;;
esac
