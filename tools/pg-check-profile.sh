#!/usr/bin/env bash
# Where a PostgreSQL move check spends its time: one run of the load tool's --checks-only on a fresh database, and
# during its move-check run the batch statement's figures from pg_stat_statements, how often the check readers'
# backends were running a statement (pg_stat_activity, 60 samples) and the server's own time in the database path
# a check (/metrics, scopa_db_duration_seconds of kind "check", queueing included).
#
#   tools/pg-check-profile.sh PGPORT SERVERPORT [LABEL]
#
# Needs, as root: a PostgreSQL cluster on PGPORT with shared_preload_libraries = 'pg_stat_statements' and the
# role scopa (password scopa), and the Release builds of src/Scopa.Server and tools/Scopa.Load (BIN= another
# folder holding Scopa.Server.dll, to compare two builds). Prints one summary line, then the load tool's rows.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 2 ] || { echo "usage: tools/pg-check-profile.sh PGPORT SERVERPORT [LABEL]" >&2; exit 2; }
pgport=$1 port=$2 label=${3:-run}
bin=${BIN:-src/Scopa.Server/bin/Release/net10.0}
db=scopa_load
psql_() { psql -h 127.0.0.1 -p "$pgport" -U scopa -d "$db" -qtAX -c "$1"; }

su postgres -c "dropdb -p $pgport --if-exists $db && createdb -p $pgport -O scopa $db" >/dev/null
psql_ "CREATE EXTENSION IF NOT EXISTS pg_stat_statements" >/dev/null
work=$(mktemp -d)
SCOPA_SERVER_DB="Host=127.0.0.1;Port=$pgport;Username=scopa;Password=scopa;Database=$db" \
  dotnet "$bin/Scopa.Server.dll" --urls "http://127.0.0.1:$port" --quiet --address-rate-limit 0 --address-connections 0 \
  --turn-grace off >"$work/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/readyz" >/dev/null && break; sleep 0.2; done

metric() { curl -s "http://127.0.0.1:$port/metrics" | awk '/^scopa_db_duration_seconds_(sum|count)\{.*kind="check"/ { printf "%s ", $NF }'; }
load0=$(cut -d' ' -f1 /proc/loadavg)
dotnet tools/Scopa.Load/bin/Release/net10.0/Scopa.Load.dll --url "http://127.0.0.1:$port" --connections 128 \
  --server-pid $server --matches 10000 --players 20000 --seconds 5 --checks-only >"$work/load.txt" 2>&1 &
loader=$!
# The move-check run starts when the first bare run's row is printed.
until grep -q '^| bare GET /ping |' "$work/load.txt" 2>/dev/null; do
  kill -0 $loader 2>/dev/null || { cat "$work/load.txt" >&2; exit 1; }
  sleep 0.1
done
psql_ "SELECT pg_stat_statements_reset()" >/dev/null
m0=$(metric)
states=$(for _ in $(seq 60); do
  psql_ "SELECT string_agg(state, ' ') FROM pg_stat_activity WHERE datname = '$db' AND query LIKE 'SELECT q.i%'"
  sleep 0.06
done)
m1=$(metric)
wait $loader
load1=$(cut -d' ' -f1 /proc/loadavg)
batch=$(psql_ "SELECT calls || ' batches, ' || round(rows::numeric / calls, 1) || ' checks a batch, ' ||
  round(mean_exec_time::numeric * 1000, 1) || ' µs execution a batch' FROM pg_stat_statements
  WHERE query LIKE 'SELECT q.i%' ORDER BY calls DESC LIMIT 1")
active=$(echo $states | tr ' ' '\n' | grep -c '^active$' || true)
idle=$(echo $states | tr ' ' '\n' | grep -c '^idle$' || true)
path=$(echo "$m0 $m1" | awk 'NF == 4 && $4 > $2 { printf "%.3f ms in the database path a check", 1000 * ($3 - $1) / ($4 - $2) }')
echo "$label: load $load0 to $load1 | $batch | backends running a statement in $active of $((active + idle)) samples | $path"
grep -E '^\| (bare|move)|move check /' "$work/load.txt"
