#!/usr/bin/env bash
# Three ranking service instances behind nginx on one PostgreSQL database, all on this machine.
#   deploy/scale-out.sh start DIR   starts them; prints the proxy's address; pids and logs in DIR
#   deploy/scale-out.sh stop DIR    stops them (SIGTERM)
# Needs BRAKMOOR_RANKING_DB (a PostgreSQL connection string; eval "$(bash .ci/postgres-setup.sh)"
# and use $BRAKMOOR_TEST_PG for a local one) and nginx. BRAKMOOR_RANKING_BIN names a built service
# (default: built here in Release); BRAKMOOR_RANKING_WRITE_LIMIT etc. pass through to the instances.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
command="${1:-}"
dir="${2:-}"
if [ -z "$command" ] || [ -z "$dir" ]; then
    echo "usage: $0 start|stop DIR" >&2
    exit 2
fi
mkdir -p "$dir"
dir="$(cd "$dir" && pwd)"
instances=3

stop() {
    for pidfile in "$dir"/instance-*.pid "$dir"/nginx.pid; do
        [ -f "$pidfile" ] || continue
        kill -TERM "$(cat "$pidfile")" 2>/dev/null || true
    done
    for pidfile in "$dir"/instance-*.pid "$dir"/nginx.pid; do
        [ -f "$pidfile" ] || continue
        for _ in $(seq 1 50); do
            kill -0 "$(cat "$pidfile")" 2>/dev/null || break
            sleep 0.1
        done
        rm -f "$pidfile"
    done
}

free_port() {
    for _ in $(seq 1 100); do
        local port=$((20000 + RANDOM % 40000))
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
            echo "$port"
            return
        fi
    done
    echo "no free port found" >&2
    exit 1
}

if [ "$command" = stop ]; then
    stop
    exit 0
fi
if [ "$command" != start ]; then
    echo "usage: $0 start|stop DIR" >&2
    exit 2
fi
: "${BRAKMOOR_RANKING_DB:?set BRAKMOOR_RANKING_DB to a PostgreSQL connection string}"
export BRAKMOOR_RANKING_DB
export BRAKMOOR_RANKING_TRUSTED_PROXIES="${BRAKMOOR_RANKING_TRUSTED_PROXIES:-127.0.0.1}"
bin="${BRAKMOOR_RANKING_BIN:-}"
if [ -z "$bin" ]; then
    dotnet build -c Release -v q -o "$dir/bin" "$here/../src/BrakmoorRun.RankingServer" >&2
    bin="$dir/bin/BrakmoorRun.RankingServer"
fi
trap 'stop; exit 1' ERR

servers=""
for i in $(seq 1 "$instances"); do
    log="$dir/instance-$i.log"
    "$bin" --urls http://127.0.0.1:0 >"$log" 2>&1 &
    echo $! >"$dir/instance-$i.pid"
done
for i in $(seq 1 "$instances"); do
    log="$dir/instance-$i.log"
    address=""
    for _ in $(seq 1 200); do
        address=$(grep -o 'Ranking service listening on http://[0-9.:]*' "$log" | head -n 1 | sed 's|.*http://||' || true)
        [ -n "$address" ] && break
        sleep 0.1
    done
    if [ -z "$address" ]; then
        echo "instance $i did not start:" >&2
        cat "$log" >&2
        false
    fi
    echo "$address" >"$dir/instance-$i.address"
    servers="$servers    server $address max_fails=1 fail_timeout=5s;
"
done

port=$(free_port)
mkdir -p "$dir/nginx"
cp "$here/nginx/ranking-proxy.conf" "$dir/nginx/ranking-proxy.conf"
cat >"$dir/nginx/nginx.conf" <<CONF
worker_processes 2;
daemon off;
pid $dir/nginx.pid;
error_log $dir/nginx/error.log warn;
events { worker_connections 1024; }
http {
    access_log off;
    client_body_temp_path $dir/nginx/body;
    proxy_temp_path $dir/nginx/proxy;
    fastcgi_temp_path $dir/nginx/fastcgi;
    uwsgi_temp_path $dir/nginx/uwsgi;
    scgi_temp_path $dir/nginx/scgi;
    upstream brakmoor_ranking {
        hash \$remote_addr consistent;
$servers        keepalive 64;
    }
    server {
        listen 127.0.0.1:$port;
        location / {
            include $dir/nginx/ranking-proxy.conf;
        }
    }
}
CONF
nginx -p "$dir/nginx" -c "$dir/nginx/nginx.conf" >"$dir/nginx/stdout.log" 2>&1 &
for _ in $(seq 1 100); do
    [ -f "$dir/nginx.pid" ] && (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    sleep 0.1
done
echo "http://127.0.0.1:$port/" >"$dir/proxy.address"
echo "proxy http://127.0.0.1:$port/"
for i in $(seq 1 "$instances"); do
    echo "instance $i http://$(cat "$dir/instance-$i.address")/ pid $(cat "$dir/instance-$i.pid")"
done
