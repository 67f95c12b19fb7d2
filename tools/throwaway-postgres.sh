#!/usr/bin/env bash
# A throwaway PostgreSQL cluster in a temporary folder, reached only through a Unix socket in
# that folder (no TCP port), for the tests and the server benchmark.
#   tools/throwaway-postgres.sh start [-c name=value ...]   prints the folder, then the connection string
#   tools/throwaway-postgres.sh stop FOLDER
# PostgreSQL refuses to run as root, so as root the cluster belongs to the postgres system user.
# Installs PostgreSQL when it is missing and this runs as root with apt-get.
set -euo pipefail

bindir() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    if [[ -z $dir ]] && command -v initdb >/dev/null; then
        dir=$(dirname "$(readlink -f "$(command -v initdb)")")
    fi
    echo "$dir"
}

as_owner() {
    if [[ $(id -u) -eq 0 ]]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

case "${1:-}" in
start)
    shift
    bin=$(bindir)
    if [[ -z $bin || ! -x $bin/initdb ]]; then
        if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
            echo "throwaway-postgres: installing postgresql" >&2
            apt-get update -qq
            DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >/dev/null
            bin=$(bindir)
        else
            echo "throwaway-postgres: PostgreSQL is missing (install it, or run this as root)" >&2
            exit 1
        fi
    fi
    folder=$(mktemp -d /tmp/korvalis-pg.XXXXXX)
    [[ $(id -u) -eq 0 ]] && chown postgres: "$folder"
    chmod 700 "$folder"
    as_owner "$bin/initdb" -D "$folder/data" -U postgres -A trust -E UTF8 --locale=C --no-sync >"$folder/initdb.log" 2>&1 || {
        cat "$folder/initdb.log" >&2
        exit 1
    }
    options="-k $folder -c listen_addresses= -p 5432 -c max_connections=400"
    for option in "$@"; do
        options+=" $option"
    done
    as_owner "$bin/pg_ctl" -D "$folder/data" -l "$folder/server.log" -o "$options" -w -t 60 start >/dev/null || {
        cat "$folder/server.log" >&2
        exit 1
    }
    echo "$folder"
    echo "Host=$folder;Port=5432;Username=postgres;Database=postgres"
    ;;
stop)
    folder=${2:?the folder that start printed}
    bin=$(bindir)
    [[ -d $folder/data ]] && as_owner "$bin/pg_ctl" -D "$folder/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$folder"
    ;;
*)
    echo "usage: $0 start [-c name=value ...] | stop FOLDER" >&2
    exit 2
    ;;
esac
