#!/usr/bin/env bash
# Runs the online services as a small cluster on this machine: Redis, two API instances behind a balancer and two
# relay nodes, each its own process. Prints the address to give the game and stops everything on Ctrl+C.
#
#   bash deploy/run-local-cluster.sh
#
# Environment (all optional):
#   MOTOVILLE_OPERATOR_TOKEN   token for /metrics and /health/detail (16+ characters); generated when unset
#   MOTOVILLE_CLUSTER_PORT     the balancer's HTTP port (default: a free one)
#   MOTOVILLE_RELAY_ADDRESS    address the relays listen on (default 127.0.0.1; 0.0.0.0 for other machines)
#   MOTOVILLE_RELAY_HOST       host name or address clients are told to reach the relays at
#   MOTOVILLE_REDIS_SERVER     redis-server binary (default: the one on the PATH)
#   MOTOVILLE_SLOT             build slot (default "cluster"); MOTOVILLE_NO_BUILD=1 uses the last build as it is
#   MOTOVILLE_SERVICES_DLL     a built Motoville.Services.dll to run instead (nothing is built)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
slot="${MOTOVILLE_SLOT:-cluster}"
dll="${MOTOVILLE_SERVICES_DLL:-$root/artifacts/$slot/bin/Motoville.Services/release/Motoville.Services.dll}"
redis_server="${MOTOVILLE_REDIS_SERVER:-$(command -v redis-server || true)}"
relay_address="${MOTOVILLE_RELAY_ADDRESS:-127.0.0.1}"
relay_host="${MOTOVILLE_RELAY_HOST:-}"

die() { echo "run-local-cluster: $*" >&2; exit 1; }

[[ -n "$redis_server" && -x "$redis_server" ]] || die "redis-server not found: install it (apt-get install redis-server) or set MOTOVILLE_REDIS_SERVER"
command -v dotnet >/dev/null || die "dotnet not found"
if [[ -n "${MOTOVILLE_OPERATOR_TOKEN:-}" && ${#MOTOVILLE_OPERATOR_TOKEN} -lt 16 ]]; then
    die "MOTOVILLE_OPERATOR_TOKEN must be at least 16 characters"
fi

if [[ "${MOTOVILLE_NO_BUILD:-0}" != 1 && -z "${MOTOVILLE_SERVICES_DLL:-}" ]]; then
    echo "Building the services (slot $slot)…"
    MOTOVILLE_SLOT="$slot" dotnet build "$root/src/Motoville.Services" -c Release -v quiet -nologo >/dev/null \
        || die "the build failed: run MOTOVILLE_SLOT=$slot dotnet build src/Motoville.Services -c Release to see why"
fi
[[ -f "$dll" ]] || die "$dll is missing: build first (or unset MOTOVILLE_NO_BUILD / MOTOVILLE_SERVICES_DLL)"

# Everything of this run lives in one owner-only folder: logs, Redis's files, the signing key and the token.
umask 077
run="$(mktemp -d "${TMPDIR:-/tmp}/motoville-cluster.XXXXXX")"
pids=()
declare -A name_of=()

stop() {
    trap - INT TERM EXIT
    echo
    echo "Stopping…"
    # The services first (a relay that stops cleanly takes itself out of Redis and tells its peers), Redis last.
    local pid redis_pid="${pids[0]:-}"
    for pid in "${pids[@]:1}"; do kill -TERM "$pid" 2>/dev/null || true; done
    for pid in "${pids[@]:1}"; do wait "$pid" 2>/dev/null || true; done
    if [[ -n "$redis_pid" ]]; then kill -TERM "$redis_pid" 2>/dev/null || true; wait "$redis_pid" 2>/dev/null || true; fi
    # The logs stay for reading; the run's secrets do not outlive it.
    rm -f "$run/signing-key" "$run/operator-token"
    echo "Stopped. Logs kept in $run"
    exit 0
}
trap stop INT TERM EXIT

random_hex() { od -An -N"$1" -tx1 /dev/urandom | tr -d ' \n'; }

# A port nobody answers on; the caller retries when another program takes it first.
free_port() {
    local port
    for _ in $(seq 1 200); do
        port=$((20000 + $(od -An -N2 -tu2 /dev/urandom | tr -d ' ') % 40000))
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return; fi
    done
    die "no free port found"
}

# Waits until the log holds a line matching the pattern and prints its first match of the capture.
wait_for() {
    local log="$1" pattern="$2" what="$3" pid="$4"
    for _ in $(seq 1 600); do
        local found
        found="$(grep -oE "$pattern" "$log" 2>/dev/null | head -n1 || true)"
        if [[ -n "$found" ]]; then echo "$found"; return; fi
        kill -0 "$pid" 2>/dev/null || { tail -n 20 "$log" >&2; die "$what exited; its log: $log"; }
        sleep 0.1
    done
    tail -n 20 "$log" >&2
    die "$what did not come up within 60 s; its log: $log"
}

redis_port=""
for _ in 1 2 3; do
    port="$(free_port)"
    "$redis_server" --port "$port" --bind 127.0.0.1 --protected-mode yes --save "" --appendonly no --dir "$run" \
        >"$run/redis.log" 2>&1 &
    pid=$!
    for _ in $(seq 1 100); do
        grep -q "Ready to accept connections" "$run/redis.log" 2>/dev/null && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    if kill -0 "$pid" 2>/dev/null && grep -q "Ready to accept connections" "$run/redis.log"; then
        pids+=("$pid"); name_of[$pid]=redis; redis_port="$port"; break
    fi
    kill "$pid" 2>/dev/null || true
done
[[ -n "$redis_port" ]] || die "Redis did not start; its log: $run/redis.log"

token_file="$run/operator-token"
if [[ -n "${MOTOVILLE_OPERATOR_TOKEN:-}" ]]; then printf '%s' "$MOTOVILLE_OPERATOR_TOKEN" >"$token_file"; else random_hex 24 >"$token_file"; fi
key_file="$run/signing-key"
head -c 32 /dev/urandom | base64 | tr -d '\n' >"$key_file"

# Secrets go in the environment or in owner-only files, never on a command line other users can read.
export Motoville__OperatorToken="$(cat "$token_file")"
export Logging__Console__FormatterName=simple Logging__Console__FormatterOptions__SingleLine=true
shared=(--store redis --redis "127.0.0.1:$redis_port" --signing-key-file "$key_file" --data-dir "$run")

# start NAME PORT FLAGS…: one services process, logging into the run folder.
start() {
    local name="$1" port="$2"; shift 2
    (cd "$run" && exec dotnet "$dll" --urls "http://127.0.0.1:$port" --contentRoot "$(dirname "$dll")" \
        --Logging:LogLevel:Microsoft.AspNetCore=Warning --Logging:LogLevel:Yarp=Warning "$@") >"$run/$name.log" 2>&1 &
    pids+=("$!")
    name_of[$!]="$name"
    last_pid=$!
}
listening() { wait_for "$run/$1.log" 'Now listening on: http://[^ ]+' "$1" "$2" | sed 's/^Now listening on: //'; }

start api-a 0 "${shared[@]}" --role api --Motoville:TrustedProxies:0=127.0.0.1; api_a_pid=$last_pid
start api-b 0 "${shared[@]}" --role api --Motoville:TrustedProxies:0=127.0.0.1; api_b_pid=$last_pid
relay_flags=(--role relay --relay-address "$relay_address" --relay-port 0)
[[ -n "$relay_host" ]] && relay_flags+=(--relay-public-host "$relay_host")
start relay-1 0 "${shared[@]}" "${relay_flags[@]}"; relay_1_pid=$last_pid
start relay-2 0 "${shared[@]}" "${relay_flags[@]}"; relay_2_pid=$last_pid

api_a="$(listening api-a "$api_a_pid")"
api_b="$(listening api-b "$api_b_pid")"
relay_1="$(wait_for "$run/relay-1.log" 'Relay node [0-9a-f]+ at [^ ]+ registered' relay-1 "$relay_1_pid" | awk '{print $5}')"
relay_2="$(wait_for "$run/relay-2.log" 'Relay node [0-9a-f]+ at [^ ]+ registered' relay-2 "$relay_2_pid" | awk '{print $5}')"

start balancer "${MOTOVILLE_CLUSTER_PORT:-0}" --role balancer --Motoville:Backends:0="$api_a" --Motoville:Backends:1="$api_b"
front="$(listening balancer "$last_pid")"

cat <<EOF

Motoville services cluster is up.

  Give the game:   --services $front
                   (dotnet run --project src/Motoville.Desktop -- --services $front)

  API instances:   $api_a   $api_b   (behind the balancer)
  Relay nodes:     $relay_1   $relay_2
  Redis:           127.0.0.1:$redis_port
  Operator token:  in $token_file
                   curl -H "Authorization: Bearer \$(cat $token_file)" $front/health/detail
  Logs:            $run/*.log
  Processes:       $(for pid in "${pids[@]}"; do printf '%s=%s ' "${name_of[$pid]}" "$pid"; done)

Ctrl+C stops everything.
EOF

# Runs until Ctrl+C. A process that ends (a relay killed to try the failover, say) is reported and the rest go on.
declare -A reported=()
while true; do
    running=0
    for pid in "${pids[@]}"; do
        if kill -0 "$pid" 2>/dev/null; then running=$((running + 1)); continue; fi
        [[ -n "${reported[$pid]:-}" ]] && continue
        reported[$pid]=1
        echo "${name_of[$pid]} (pid $pid) exited; its log: $run/${name_of[$pid]}.log" >&2
    done
    [[ $running -gt 0 ]] || break
    sleep 1
done
