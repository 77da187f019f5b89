#!/usr/bin/env bash
# The game server killed with SIGKILL at random moments while the bot plays against it, and started again on the
# same database each time; at the end the bot checks its own books against what the server applied.
#
#   dev/server-kill.sh [--kills 15] [--seed 1] [--seconds 150] [--server-faults PLAN] [--dir /tmp/lumbo-server-kill]
#                      [--db CONNECTION] [-- extra bot options]
#
# --db runs the server on a PostgreSQL database (a connection string) instead of an SQLite file in the folder.
# --server-faults gives the server its fault plan as well (delay=0.2:1500,drop=0.08,error=0.08,garble=0.05 …).
#
# Prints each kill, the bot's figures (changes recorded vs applied, payouts claimed vs paid, money and chips on
# both sides), the server's peak memory and whether its log holds any error; exits non-zero when the check fails.
set -euo pipefail
cd "$(dirname "$0")/.."

kills=15 seed=1 seconds=150 dir=/tmp/lumbo-server-kill faults= db=
while [ $# -gt 0 ]; do
  case "$1" in
    --kills) kills=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --dir) dir=$2; shift 2 ;;
    --server-faults) faults=$2; shift 2 ;;
    --db) db=$2; shift 2 ;;
    --) shift; break ;;
    *) echo "server-kill: unknown option $1" >&2; exit 2 ;;
  esac
done

dotnet build -c Release -nologo -v q src/Lumbo.Server >/dev/null
dotnet build -c Release -nologo -v q src/Lumbo.Desktop >/dev/null
server_dll=src/Lumbo.Server/bin/Release/net10.0/Lumbo.Server.dll
desktop_dll=src/Lumbo.Desktop/bin/Release/net10.0/Lumbo.Desktop.dll

rm -rf "$dir" && mkdir -p "$dir/client"
db=${db:-$dir/lumbo.db}
port=$((20000 + RANDOM % 20000))
url=http://127.0.0.1:$port
key=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 32)
report_key=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 16)
report_secret=$(head -c 4096 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 32)
RANDOM=$seed

server_pid=
peak_kb=0
start_server() {
  dotnet "$server_dll" --urls "$url" --db "$db" --signing-key "$key" --report-app-key "$report_key" \
    --report-secret "$report_secret" --seed "$seed" --dev-endpoints true ${faults:+--faults "$faults"} >>"$dir/server.log" 2>&1 &
  server_pid=$!
  for _ in $(seq 100); do
    curl -sf "$url/healthz" >/dev/null 2>&1 && return 0
    sleep 0.1
  done
  echo "server-kill: the server did not come up" >&2
  return 1
}
note_memory() {
  local kb
  kb=$(awk '/VmHWM/ {print $2}' "/proc/$server_pid/status" 2>/dev/null || echo 0)
  [ "${kb:-0}" -gt "$peak_kb" ] && peak_kb=$kb
  return 0
}

start_server
dotnet "$desktop_dll" --headless --bot --seconds "$seconds" --video-seconds 0 --seed "$seed" --data-dir "$dir/client" \
  --server "$url" --signing-key "$key" --report-url "$url/report/" --report-app-key "$report_key" \
  --report-secret "$report_secret" "$@" >"$dir/bot.log" 2>&1 &
bot_pid=$!

# The kills fall in the first two thirds of the play time, so the last stretch shows the game recovering.
window_ms=$((seconds * 1000 * 2 / 3 / kills))
for k in $(seq "$kills"); do
  sleep "$(awk -v ms=$((window_ms / 2 + RANDOM % window_ms)) 'BEGIN { printf "%.3f", ms / 1000 }')"
  kill -0 "$bot_pid" 2>/dev/null || break
  note_memory
  kill -KILL "$server_pid"
  wait "$server_pid" 2>/dev/null || true
  down_ms=$((RANDOM % 2000))
  echo "kill $k at $(date +%T.%3N), down ${down_ms} ms"
  sleep "$(awk -v ms=$down_ms 'BEGIN { printf "%.3f", ms / 1000 }')"
  start_server
done

status=0
wait "$bot_pid" || status=$?
note_memory
kill -TERM "$server_pid" 2>/dev/null || true
wait "$server_pid" 2>/dev/null || true

grep -E "^(books:|bot:)" "$dir/bot.log" || tail -20 "$dir/bot.log"
echo "server: peak memory $((peak_kb / 1024)) MB; log lines at error level: $(grep -cE '^(fail|crit):' "$dir/server.log" || true)"
grep -q "check ok" "$dir/bot.log" || status=1
exit "$status"
