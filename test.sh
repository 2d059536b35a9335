#!/usr/bin/env bash
# Restores, builds and runs every test project; prints "N passed, N failed[, N skipped]" and exits non-zero on failure.
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
{ command -v xvfb-run && command -v Xvfb; } >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_pkgs+=(libgl1-mesa-dri)
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need_pkgs+=(nginx-light)
command -v chromium >/dev/null 2>&1 || need_pkgs+=(chromium)
fonts=$(fc-list 2>/dev/null || true)
grep -qi 'Noto Sans CJK' <<<"$fonts" || need_pkgs+=(fonts-noto-cjk)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    # Packages with services (nginx) are installed without starting them: the tests run their own instances.
    policy=""
    [ -e /usr/sbin/policy-rc.d ] || { printf '#!/bin/sh\nexit 101\n' >/usr/sbin/policy-rc.d && chmod +x /usr/sbin/policy-rc.d && policy=/usr/sbin/policy-rc.d; }
    apt-get update -qq >/dev/null 2>&1
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null 2>&1
    installed=$?
    [ -z "$policy" ] || rm -f "$policy"
    [ "$installed" -eq 0 ] || { echo "could not install ${need_pkgs[*]}"; exit 1; }
  else
    echo "missing packages: ${need_pkgs[*]} (install them, e.g. sudo apt-get install ${need_pkgs[*]})"
    exit 1
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build LarkDale.sln -c Debug -v quiet -nologo || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
run=(dotnet test LarkDale.sln -c Debug --no-build -nologo)
xvfb_pid=""
trap '[ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null' EXIT
if [ -z "${DISPLAY:-}" ]; then
  # A virtual display of this run's own: Xvfb picks a free display number itself and reports it (xvfb-run -a can
  # hand two runs started together the same number, and the first to end takes the other's display with it).
  fifo=$(mktemp -u) && mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  xvfb_pid=$!
  read -r -t 30 display_num <"$fifo" || display_num=""
  rm -f "$fifo"
  if [ -z "$display_num" ]; then echo "Xvfb did not start"; kill "$xvfb_pid" 2>/dev/null; echo "0 passed, 1 failed"; exit 1; fi
  export DISPLAY=":$display_num"
fi
"${run[@]}" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
[ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null

sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{ s += $2 } END { print s + 0 }'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
passed=${passed:-0}; failed=${failed:-0}; skipped=${skipped:-0}
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$skipped" -gt 0 ]; then
  echo "$passed passed, $failed failed, $skipped skipped"
else
  echo "$passed passed, $failed failed"
fi
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
