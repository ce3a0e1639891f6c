#!/usr/bin/env bash
# Runs every test of the game on this machine: installs what the tests need when it can,
# starts a throw-away PostgreSQL on a loopback port, builds once, then runs the whole solution's
# tests with the format check and the web API attacks beside them.
set -euo pipefail
cd "$(dirname "$0")"
started=$SECONDS
say() { echo "test.sh: $* ($((SECONDS - started)) s)"; }

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v openssl >/dev/null 2>&1 || need_pkgs+=(openssl)
command -v python3 >/dev/null 2>&1 || need_pkgs+=(python3)
command -v xclip >/dev/null 2>&1 || need_pkgs+=(xclip)
# The window tap tests send their input through the X server's XTEST extension.
[ -e /usr/lib/x86_64-linux-gnu/libXtst.so.6 ] || [ -e /usr/lib/aarch64-linux-gnu/libXtst.so.6 ] || need_pkgs+=(libxtst6)
[ -x /bin/kill ] || [ -x /usr/bin/kill ] || need_pkgs+=(procps)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri libgl1)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need_pkgs+=(postgresql)
command -v fc-list >/dev/null 2>&1 || need_pkgs+=(fontconfig)
# grep -q would close the pipe early and, under pipefail, read as "not installed"
fonts=$(fc-list 2>/dev/null || true)
grep -qi 'Noto Sans CJK' <<<"$fonts" || need_pkgs+=(fonts-noto-cjk)

if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need_pkgs[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null || true
    apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "test.sh: some tests need system packages; install them with:"
    echo "  sudo apt-get install -y ${need_pkgs[*]}"
  fi
fi

# A private PostgreSQL for the storage tests, started while the solution restores and builds;
# stopped when this script ends, as is anything else it left running.
pg_dir=$(mktemp -d /tmp/vorn-pg.XXXXXX)
work=$(mktemp -d /tmp/vorn-test.XXXXXX)
cleanup() {
  # Only this script's own jobs that still run (a failed step leaves the others behind).
  for pid in $(jobs -p); do kill "$pid" 2>/dev/null || true; done
  bash tests/support/postgres.sh stop "$pg_dir" || true
  rm -rf "$work"
}
trap cleanup EXIT
bash tests/support/postgres.sh start "$pg_dir" >"$work/pg-url" 2>"$work/pg-log" &
pg_pid=$!

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Vorn.sln
say "restored"
# The build enforces naming and code style (warnings are errors).
dotnet build Vorn.sln --no-restore
say "built"
# The whole format check (layout, style, analyzers) runs beside the tests: they mostly wait on windows.
dotnet format Vorn.sln --verify-no-changes --no-restore >"$work/format.log" 2>&1 &
format_pid=$!

if wait "$pg_pid" && pg_url=$(cat "$work/pg-url") && [ -n "$pg_url" ]; then
  export VORN_TEST_POSTGRES="$pg_url"
  echo "test.sh: PostgreSQL for tests at $pg_url"
else
  cat "$work/pg-log"
  echo "test.sh: PostgreSQL could not be started; its storage tests will report it"
fi

# A client that is not the game's (Python and openssl) repeats the known attacks on the web API,
# on SQLite and on the test PostgreSQL, beside the tests too: each run starts its own web API on a
# free port, and the tests keep to schemas of their own in that database.
webapi_dll=src/Vorn.WebApi/bin/Debug/net10.0/Vorn.WebApi.dll
attack_names=(sqlite)
python3 tests/attacks/webapi_attacks.py --dll "$webapi_dll" --db "sqlite:$work/webapi.db" >"$work/attacks-sqlite.log" 2>&1 &
attack_pids=($!)
if [ -n "${VORN_TEST_POSTGRES:-}" ]; then
  attack_names+=(postgres)
  python3 tests/attacks/webapi_attacks.py --dll "$webapi_dll" --db "postgres:$VORN_TEST_POSTGRES" >"$work/attacks-postgres.log" 2>&1 &
  attack_pids+=($!)
fi

tests_rc=0
dotnet test Vorn.sln --no-build "$@" || tests_rc=$?
say "tests done"

attacks_rc=0
for i in "${!attack_pids[@]}"; do
  rc=0
  wait "${attack_pids[$i]}" || rc=$?
  echo "test.sh: web API attacks on ${attack_names[$i]}:"
  cat "$work/attacks-${attack_names[$i]}.log"
  if [ "$rc" -ne 0 ]; then attacks_rc=$rc; fi
done
format_rc=0
wait "$format_pid" || format_rc=$?
say "format check done"
if [ "$format_rc" -ne 0 ]; then
  cat "$work/format.log"
  echo "test.sh: the format check failed; run 'dotnet format Vorn.sln' and commit the result"
fi
if [ "$tests_rc" -ne 0 ] || [ "$format_rc" -ne 0 ] || [ "$attacks_rc" -ne 0 ]; then
  exit 1
fi
