#!/usr/bin/env bash
# Installs and starts a local PostgreSQL for the ranking service's tests and prints the line that
# exports its connection string:   eval "$(bash .ci/postgres-setup.sh)"
# Everything else goes to stderr. The role's password is made on the first run and kept in a file
# only root can read, so callers side by side keep working; nothing is built in.
set -euo pipefail

role=brakmoor
database=brakmoor_test

if ! command -v pg_ctlcluster >/dev/null 2>&1; then
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >&2
fi

version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
if ! pg_lsclusters --no-header | awk -v v="$version" '$1 == v && $2 == "main"' | grep -q .; then
    pg_createcluster "$version" main >&2
fi
if ! pg_lsclusters --no-header | awk -v v="$version" '$1 == v && $2 == "main" && $4 == "online"' | grep -q .; then
    pg_ctlcluster "$version" main start >&2
fi
port=$(pg_lsclusters --no-header | awk -v v="$version" '$1 == v && $2 == "main" { print $3 }')

for _ in $(seq 1 60); do
    if pg_isready -q -h 127.0.0.1 -p "$port"; then
        break
    fi
    sleep 0.5
done
pg_isready -h 127.0.0.1 -p "$port" >&2

secret=/var/lib/postgresql/.brakmoor-test-password
if [ ! -s "$secret" ]; then
    (umask 077; head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n' > "$secret.$$" && mv "$secret.$$" "$secret")
fi
password=$(cat "$secret")
psql_admin() {
    su postgres -c "psql -v ON_ERROR_STOP=1 -q -p $port $*" >&2
}
if [ "$(su postgres -c "psql -p $port -tAc \"SELECT 1 FROM pg_roles WHERE rolname = '$role'\"")" != "1" ]; then
    psql_admin "-c \"CREATE ROLE $role LOGIN CREATEDB\""
fi
psql_admin "-c \"ALTER ROLE $role PASSWORD '$password'\""
if [ "$(su postgres -c "psql -p $port -tAc \"SELECT 1 FROM pg_database WHERE datname = '$database'\"")" != "1" ]; then
    psql_admin "-c \"CREATE DATABASE $database OWNER $role\""
fi

echo "export BRAKMOOR_TEST_PG='Host=127.0.0.1;Port=$port;Username=$role;Password=$password;Database=$database'"
