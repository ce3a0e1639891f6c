#!/usr/bin/env bash
# The images' health check: asks http://127.0.0.1:PORT/healthz and succeeds on a 200 answer.
# Bash alone (its /dev/tcp), since the runtime images carry neither curl nor wget.
set -euo pipefail
port="${1:-9100}"
exec 3<>"/dev/tcp/127.0.0.1/$port"
printf 'GET /healthz HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&3
IFS= read -r -t 5 status <&3
[[ "$status" =~ ^HTTP/1\.[01]\ 200 ]]
