#!/usr/bin/env bash
# A fleet rehearsal on one machine: a master server and N game servers, each in a network namespace
# of its own on a private bridge (itself inside a namespace, so the host's network is untouched),
# with delay and loss on every link (netem, when the kernel has it), and a swarm of players in one
# more namespace that finds the servers through the master and spreads over them. It prints what
# the swarm saw per server: seats, refusals, AllPlayers a second, the fire echo as the ping, and each
# server's own tick p99. Needs root (ip netns), the .NET SDK; everything is removed at the end.
#
#   sudo bench/fleet-rehearsal.sh [--servers 3] [--players 150] [--seconds 30] [--delay-ms 20] [--loss-pct 0.5]
set -euo pipefail
cd "$(dirname "$0")/.."

servers=3 players=150 seconds=30 delay=20 loss=0.5
while [ $# -gt 0 ]; do
  case "$1" in
    --servers) servers=$2; shift 2 ;;
    --players) players=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --delay-ms) delay=$2; shift 2 ;;
    --loss-pct) loss=$2; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
    *) echo "fleet-rehearsal: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
[ "$(id -u)" = 0 ] || { echo "fleet-rehearsal: needs root for ip netns" >&2; exit 2; }
[ "$servers" -ge 1 ] && [ "$servers" -le 40 ] || { echo "fleet-rehearsal: --servers 1 to 40" >&2; exit 2; }

dotnet build -c Release -v quiet -nologo src/Vorn.ServerApp/Vorn.ServerApp.csproj >/dev/null
dotnet build -c Release -v quiet -nologo bench/Vorn.Swarm/Vorn.Swarm.csproj >/dev/null
server_dll=src/Vorn.ServerApp/bin/Release/net10.0/Vorn.ServerApp.dll
swarm_dll=bench/Vorn.Swarm/bin/Release/net10.0/Vorn.Swarm.dll

id=$$
hub="vfr${id}hub"
net=10.231.0
work=$(mktemp -d /tmp/vorn-fleet.XXXXXX)
pids=()
spaces=("$hub")
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  for ns in "${spaces[@]}"; do ip netns del "$ns" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

ip netns add "$hub"
ip -n "$hub" link add br0 type bridge
ip -n "$hub" link set br0 up
netem=yes
# Member i: its namespace, a veth to the hub's bridge, the address 10.231.0.(i+1), netem on its side.
join() {
  local i=$1 ns="vfr${id}n$1"
  spaces+=("$ns")
  ip netns add "$ns"
  ip -n "$ns" link set lo up
  ip link add "vf${id}a$i" type veth peer name "vf${id}b$i"
  ip link set "vf${id}a$i" netns "$hub"
  ip link set "vf${id}b$i" netns "$ns"
  ip -n "$hub" link set "vf${id}a$i" master br0 up
  ip -n "$ns" link set "vf${id}b$i" name eth0
  ip -n "$ns" addr add "$net.$((i + 1))/24" dev eth0
  ip -n "$ns" link set eth0 up
  if [ "$netem" = yes ] && ! ip netns exec "$ns" tc qdisc add dev eth0 root netem delay "${delay}ms" loss "${loss}%" 2>/dev/null; then
    netem=no
    echo "fleet-rehearsal: this kernel has no netem; the links run without delay or loss"
  fi
}

# 0: master, 1..N: game servers, N+1: the players.
for i in $(seq 0 $((servers + 1))); do join "$i"; done
[ "$netem" = yes ] && echo "fleet-rehearsal: every link ${delay} ms each way, ${loss}% loss"
master="$net.1"
# The master starts only with a registration key, and the servers register with the same one.
export VORN_MASTER_KEY="${VORN_MASTER_KEY:-rehearsal-$(od -An -tx8 -N8 /dev/urandom | tr -d ' ')}"
ip netns exec "vfr${id}n0" dotnet "$server_dll" master --bind "$master" --port 45001 --metrics-port 9100 >"$work/master.log" 2>&1 &
pids+=($!)
seats=$(( (players + servers - 1) / servers + 10 ))
for i in $(seq 1 "$servers"); do
  ip netns exec "vfr${id}n$i" dotnet "$server_dll" --bind "$net.$((i + 1))" --port 45000 --data-dir "$work/server$i" \
    --max-players "$seats" --connections-per-address "$seats" --name "rehearsal $i" --master "$master:45001" --metrics-port 9100 \
    >"$work/server$i.log" 2>&1 &
  pids+=($!)
done

players_ns="vfr${id}n$((servers + 1))"
listed=0
for _ in $(seq 1 60); do
  listed=$(ip netns exec "$players_ns" curl -s --max-time 2 "http://$master:9100/metrics" | awk '/^vorn_master_servers /{print $2}' || true)
  [ "${listed:-0}" = "$servers" ] && break
  sleep 1
done
[ "${listed:-0}" = "$servers" ] || { echo "fleet-rehearsal: the master lists ${listed:-0} of $servers servers"; tail -n 5 "$work"/*.log; exit 1; }
echo "fleet-rehearsal: master at $master:45001 lists $servers servers; $players players for $seconds s"

ip netns exec "$players_ns" dotnet "$swarm_dll" --master "$master:45001" --clients "$players" --seconds "$seconds" \
  --ramp-seconds 10 --metrics-port 9100
