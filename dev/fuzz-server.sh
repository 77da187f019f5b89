#!/usr/bin/env bash
# The endpoint fuzzer's long run against the game server in a process of its own: prints the fuzzer's findings,
# the server's peak memory and the lines its log wrote at error level, and fails on any of them or when the
# server went down.
#
#   dev/fuzz-server.sh [--rounds 400] [--seed 7] [--flood 10] [--db CONNECTION] [--dir /tmp/lumbo-fuzz-server]
#
# --flood adds waves of 48 bodies near every cap sent at once (1 MB bodies, 250 K logs, 760 K stored syncs).
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=400 seed=7 flood=10 dir=/tmp/lumbo-fuzz-server db=
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --flood) flood=$2; shift 2 ;;
    --db) db=$2; shift 2 ;;
    --dir) dir=$2; shift 2 ;;
    *) echo "fuzz-server: unknown option $1" >&2; exit 2 ;;
  esac
done

dotnet build -c Release -nologo -v q src/Lumbo.Server >/dev/null
dotnet build -nologo -v q tests/Lumbo.Server.Tests >/dev/null
rm -rf "$dir" && mkdir -p "$dir"
# An SQLite file in the folder unless a PostgreSQL connection string is given.
db=${db:-$dir/lumbo.db}
port=$((20000 + RANDOM % 20000))
url=http://127.0.0.1:$port
key=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 32)
report_key=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 16)
report_secret=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 32)

dotnet src/Lumbo.Server/bin/Release/net10.0/Lumbo.Server.dll --urls "$url" --db "$db" --signing-key "$key" \
  --report-app-key "$report_key" --report-secret "$report_secret" --dev-endpoints true >"$dir/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 100); do curl -sf "$url/healthz" >/dev/null 2>&1 && break; sleep 0.1; done

status=0
LUMBO_FUZZ_SERVER=$url LUMBO_FUZZ_KEY=$key LUMBO_FUZZ_REPORT_APP_KEY=$report_key LUMBO_FUZZ_REPORT_SECRET=$report_secret \
LUMBO_FUZZ_ROUNDS=$rounds LUMBO_FUZZ_SEED=$seed LUMBO_FUZZ_FLOOD=$flood \
  dotnet test tests/Lumbo.Server.Tests --no-build --filter "FullyQualifiedName~EndpointFuzzTests" \
  --logger "console;verbosity=detailed" >"$dir/fuzz.log" 2>&1 || status=$?
grep -aE "findings|^\s+/(api|report)" "$dir/fuzz.log" | head -60 || true
grep -aE "Passed!|Failed!|Test Run" "$dir/fuzz.log" || true

if kill -0 "$server_pid" 2>/dev/null; then
  peak_kb=$(awk '/VmHWM/ {print $2}' "/proc/$server_pid/status")
  sleep 5
  now_kb=$(awk '/VmRSS/ {print $2}' "/proc/$server_pid/status")
  echo "server: up after the run, peak memory $((peak_kb / 1024)) MB, $((now_kb / 1024)) MB 5 s later, database $(du -k "$db" 2>/dev/null | cut -f1 || echo "?") KB"
  kill -TERM "$server_pid"; wait "$server_pid" 2>/dev/null || true
else
  echo "server: DOWN after the run"; status=1
fi
errors=$(grep -cE '^(fail|crit):' "$dir/server.log" || true)
echo "server: log lines at error level: $errors"
[ "$errors" -eq 0 ] || { grep -E -A3 '^(fail|crit):' "$dir/server.log" | head -20; status=1; }
exit "$status"
