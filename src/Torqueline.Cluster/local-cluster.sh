#!/usr/bin/env bash
# Three cluster servers and a Redis for their membership, all on this machine (loopback).
# Usage: src/Torqueline.Cluster/local-cluster.sh [FIRST_ROOM_PORT]   (default 5055; servers on 5055, 5065, 5075)
# Players: TORQUELINE_SERVER=127.0.0.1:5055 (or :5065, :5075). Ctrl-C stops everything.
set -euo pipefail
cd "$(dirname "$0")/../.."
first=${1:-5055}
redis_port=${TORQUELINE_REDIS_PORT:-6390}
export TORQUELINE_CLUSTER_SECRET=${TORQUELINE_CLUSTER_SECRET:-local cluster secret}

if ! command -v redis-server >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq redis-server >/dev/null
  else
    echo "redis-server is missing: sudo apt-get install redis-server" >&2
    exit 1
  fi
fi

dotnet build -c Release src/Torqueline.Cluster >/dev/null
dll=src/Torqueline.Cluster/bin/Release/net10.0/Torqueline.Cluster.dll

pids=()
# The servers leave first, while Redis still holds their membership, then Redis.
stop() { trap - EXIT INT TERM; kill "${pids[@]}" 2>/dev/null; wait "${pids[@]}" 2>/dev/null; kill "$redis" 2>/dev/null; wait; }
trap stop EXIT INT TERM
redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no >/dev/null &
redis=$!
sleep 0.5
for i in 0 1 2; do
  port=$((first + 10 * i))
  dotnet exec "$dll" --id "s$i" --redis "127.0.0.1:$redis_port" --port "$port" --bind 127.0.0.1 \
    --silo-port $((11111 + i)) --gateway-port $((30000 + i)) &
  pids+=($!)
done
wait
