# Sourced by .ci/run: a throwaway PostgreSQL cluster for the game server's tests, on a unix socket in a
# temporary folder, run as the unprivileged "postgres" user. start_test_postgres exports SKYHOP_TEST_POSTGRES
# (the connection string the server tests read); stop_test_postgres stops the cluster and removes it.
# Without PostgreSQL the server's PostgreSQL test cases report themselves skipped.

test_postgres_dir=""

start_test_postgres() {
    if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
        if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
            export DEBIAN_FRONTEND=noninteractive
            apt-get install -y -q postgresql >/dev/null 2>&1 ||
                { apt-get update -q >/dev/null 2>&1 && apt-get install -y -q postgresql >/dev/null 2>&1; } ||
                { echo "Could not install PostgreSQL: its server test cases will be skipped." >&2; return 0; }
        else
            echo "PostgreSQL is missing and cannot be installed here: its server test cases will be skipped." >&2
            return 0
        fi
    fi
    local bin
    bin=$(dirname "$(ls /usr/lib/postgresql/*/bin/initdb | sort -V | tail -n 1)")
    local run_as=()
    if [ "$(id -u)" = 0 ]; then
        id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres >/dev/null 2>&1 ||
            { echo "No postgres user to run PostgreSQL as: its server test cases will be skipped." >&2; return 0; }
        run_as=(runuser -u postgres --)
    fi
    test_postgres_dir=$(mktemp -d)
    mkdir -p "$test_postgres_dir/data" "$test_postgres_dir/socket"
    [ "$(id -u)" = 0 ] && chown -R postgres "$test_postgres_dir"
    local user
    user=$([ "$(id -u)" = 0 ] && echo postgres || id -un)
    if ! "${run_as[@]}" "$bin/initdb" -D "$test_postgres_dir/data" -U "$user" --auth=trust -E UTF8 >"$test_postgres_dir/initdb.log" 2>&1 ||
       ! "${run_as[@]}" "$bin/pg_ctl" -D "$test_postgres_dir/data" -l "$test_postgres_dir/server.log" -w -t 60 \
            -o "-c listen_addresses='' -k $test_postgres_dir/socket -c max_connections=400 -c fsync=off -c full_page_writes=off" start >/dev/null 2>&1; then
        echo "The throwaway PostgreSQL did not start: its server test cases will be skipped." >&2
        tail -n 20 "$test_postgres_dir"/*.log >&2 2>/dev/null
        return 0
    fi
    export SKYHOP_TEST_POSTGRES="Host=$test_postgres_dir/socket;Username=$user;Database=postgres"
}

stop_test_postgres() {
    [ -n "$test_postgres_dir" ] || return 0
    local bin
    bin=$(dirname "$(ls /usr/lib/postgresql/*/bin/pg_ctl | sort -V | tail -n 1)")
    if [ "$(id -u)" = 0 ]; then
        runuser -u postgres -- "$bin/pg_ctl" -D "$test_postgres_dir/data" -m fast -w stop >/dev/null 2>&1
    else
        "$bin/pg_ctl" -D "$test_postgres_dir/data" -m fast -w stop >/dev/null 2>&1
    fi
    rm -rf "$test_postgres_dir"
    test_postgres_dir=""
}
