#!/usr/bin/env bash
# Two server instances on one PostgreSQL behind a real proxy, on loopback: plays four-player matches with two
# devices on each instance (tools/Scopa.Cluster), then stops instance A in the middle of the last match and
# finishes it through B.
#
#   tools/cluster.sh [nginx|haproxy]          (default nginx)
#
# Environment: CLUSTER_PORT (the proxy's port, default 21900; A and B on the next two, their HTTP/2 ports 11 and
# 12 above it), CLUSTER_DIR (logs and configs, default /tmp/scopa-cluster), CLUSTER_MATCHES (default 5),
# CLUSTER_PG (the PostgreSQL server, default "Host=127.0.0.1;Port=5432;Username=scopa;Password=scopa"; the
# database scopa_cluster on it is made anew).
set -euo pipefail
cd "$(dirname "$0")/.."
proxy=${1:-nginx}
port=${CLUSTER_PORT:-21900}
dir=${CLUSTER_DIR:-/tmp/scopa-cluster}
matches=${CLUSTER_MATCHES:-5}
pg=${CLUSTER_PG:-Host=127.0.0.1;Port=5432;Username=scopa;Password=scopa}
a=$((port + 1)) b=$((port + 2)) a2=$((port + 11)) b2=$((port + 12))
case "$proxy" in nginx|haproxy) ;; *) echo "usage: tools/cluster.sh [nginx|haproxy]" >&2; exit 2 ;; esac
command -v "$proxy" >/dev/null || { echo "$proxy is not installed (apt-get install $proxy)" >&2; exit 2; }
rm -rf "$dir" && mkdir -p "$dir"

# PostgreSQL as CI starts it, when it is not running yet (needs root for the cluster and the role).
if ! pg_isready -q -h 127.0.0.1; then
  ver=$(ls /usr/lib/postgresql | sort -n | tail -1)
  pg_ctlcluster "$ver" main start
  for _ in $(seq 1 30); do pg_isready -q -h 127.0.0.1 && break; sleep 1; done
  su postgres -c "psql -qtAc \"DO \\\$\\\$BEGIN IF NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname='scopa') THEN CREATE ROLE scopa LOGIN SUPERUSER PASSWORD 'scopa'; END IF; END\\\$\\\$;\""
fi
field() { tr ';' '\n' <<<"$pg" | sed -n "s/^$1=//p"; }
export PGHOST=$(field Host) PGPORT=$(field Port) PGUSER=$(field Username) PGPASSWORD=$(field Password)
dropdb --if-exists scopa_cluster && createdb scopa_cluster

dotnet build -c Release src/Scopa.Server -v quiet --nologo >"$dir/build.log"
dotnet build -c Release tools/Scopa.Cluster -v quiet --nologo >>"$dir/build.log"
server=src/Scopa.Server/bin/Release/net10.0/Scopa.Server.dll

pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; }
trap cleanup EXIT

export SCOPA_SERVER_DB="$pg;Database=scopa_cluster"
dotnet "$server" --urls "http://127.0.0.1:$a" --http2-urls "http://127.0.0.1:$a2" --proxies 127.0.0.1 --drain-seconds 2 >"$dir/a.log" 2>&1 &
apid=$!; pids+=("$apid")
dotnet "$server" --urls "http://127.0.0.1:$b" --http2-urls "http://127.0.0.1:$b2" --proxies 127.0.0.1 --drain-seconds 2 >"$dir/b.log" 2>&1 &
pids+=("$!")
for p in "$a" "$b"; do
  for _ in $(seq 1 100); do curl -fs "http://127.0.0.1:$p/readyz" >/dev/null && break; sleep 0.2; done
  curl -fs "http://127.0.0.1:$p/readyz" >/dev/null || { echo "instance on $p did not get ready" >&2; cat "$dir"/?.log >&2; exit 1; }
done

# The repository's proxy config, moved to this run's ports and folder.
ports() { sed -e "s/127.0.0.1:5081/127.0.0.1:$a/; s/127.0.0.1:5082/127.0.0.1:$b/; s/127.0.0.1:5091/127.0.0.1:$a2/; s/127.0.0.1:5092/127.0.0.1:$b2/; s/port 5081/port $a/; s/port 5082/port $b/" \
              -e "s/listen 8080/listen 127.0.0.1:$port/; s/bind :8080/bind 127.0.0.1:$port/; s|/var/log/nginx/|$dir/|" "$1"; }
if [ "$proxy" = nginx ]; then
  ports deploy/nginx/nginx.conf >"$dir/nginx.conf"
  nginx -c "$dir/nginx.conf" -p "$dir" -g "daemon off; pid $dir/nginx.pid; error_log $dir/nginx-error.log;" &
  seen=127.0.0.1:$a
else
  # Its connection limits, scaled to this process's open-files limit (HAProxy will not start above it).
  files=$(ulimit -n); conns=$(( files / 2 - 500 ))
  ports deploy/haproxy/haproxy.cfg | sed -e "s/^    maxconn 200000/    maxconn $conns/; s/^    maxconn 150000/    maxconn $((conns - 100))/" >"$dir/haproxy.cfg"
  haproxy -db -f "$dir/haproxy.cfg" >"$dir/haproxy.log" 2>&1 &
  seen=127.0.0.1:$a2
fi
pids+=("$!")
for _ in $(seq 1 50); do curl -fs "http://127.0.0.1:$port/healthz" >/dev/null && break; sleep 0.2; done
curl -fs "http://127.0.0.1:$port/healthz" >/dev/null || { echo "the proxy does not answer" >&2; cat "$dir"/*.log >&2; exit 1; }
# HAProxy lets an instance in once two health checks in a row passed.
sleep 1.5

echo "proxy $proxy on 127.0.0.1:$port, instance A on $a (pid $apid), B on $b, PostgreSQL database scopa_cluster"
dotnet tools/Scopa.Cluster/bin/Release/net10.0/Scopa.Cluster.dll --url "http://127.0.0.1:$port" --a "$seen" \
  --matches "$matches" --stop-pid "$apid" --stop-at 20
status=$?
for _ in $(seq 1 100); do kill -0 "$apid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$apid" 2>/dev/null; then echo "instance A did not stop"; status=1
else wait "$apid"; echo "instance A stopped with status $?"; fi
exit $status
