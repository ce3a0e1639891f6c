#!/usr/bin/env bash
# Runs every test of the game on this machine: installs what the tests need when it can,
# starts a throw-away PostgreSQL on a loopback port, then runs the whole solution's tests.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v openssl >/dev/null 2>&1 || need_pkgs+=(openssl)
command -v python3 >/dev/null 2>&1 || need_pkgs+=(python3)
command -v xclip >/dev/null 2>&1 || need_pkgs+=(xclip)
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

# A private PostgreSQL for the storage tests; stopped when this script ends.
pg_dir=""
cleanup() {
  if [ -n "$pg_dir" ]; then bash tests/support/postgres.sh stop "$pg_dir" || true; fi
}
trap cleanup EXIT
if pg_dir=$(mktemp -d /tmp/vorn-pg.XXXXXX) && pg_url=$(bash tests/support/postgres.sh start "$pg_dir"); then
  export VORN_TEST_POSTGRES="$pg_url"
  echo "test.sh: PostgreSQL for tests at $pg_url"
else
  echo "test.sh: PostgreSQL could not be started; its storage tests will report it"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Vorn.sln
# The build enforces naming and code style (warnings are errors); the format check below adds layout.
dotnet build Vorn.sln --no-restore

# Conventions are checked, not only suggested: the format check (layout, style, naming, analyzers)
# runs beside the tests, which do not need it, and either failing fails the script.
format_log=$(mktemp /tmp/vorn-format.XXXXXX)
dotnet format Vorn.sln --verify-no-changes --no-restore >"$format_log" 2>&1 &
format_pid=$!
tests_rc=0
dotnet test Vorn.sln --no-build "$@" || tests_rc=$?
format_rc=0
wait "$format_pid" || format_rc=$?
if [ "$format_rc" -ne 0 ]; then
  cat "$format_log"
  echo "test.sh: dotnet format --verify-no-changes failed; run 'dotnet format Vorn.sln' and commit the result"
fi
rm -f "$format_log"
if [ "$tests_rc" -ne 0 ] || [ "$format_rc" -ne 0 ]; then
  exit 1
fi

# A client that is not the game's (Python and openssl) repeats the known attacks on the web API,
# on SQLite and on the test PostgreSQL.
webapi_dll=src/Vorn.WebApi/bin/Debug/net10.0/Vorn.WebApi.dll
attack_dir=$(mktemp -d /tmp/vorn-attacks.XXXXXX)
python3 tests/attacks/webapi_attacks.py --dll "$webapi_dll" --db "sqlite:$attack_dir/webapi.db"
if [ -n "${VORN_TEST_POSTGRES:-}" ]; then
  python3 tests/attacks/webapi_attacks.py --dll "$webapi_dll" --db "postgres:$VORN_TEST_POSTGRES"
fi
rm -rf "$attack_dir"
