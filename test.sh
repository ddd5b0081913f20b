#!/usr/bin/env bash
# Runs every test. On a fresh machine it first installs what the tests need where it can
# (the virtual X server, software GL and xdotool for the window tests, strace for the durability test,
# with apt-get when run as root) and says plainly what is missing where it cannot.
# Ends with "tests: N passed, M failed".
set -uo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
# The durability test watches the program's file-system calls.
command -v strace >/dev/null 2>&1 || need_pkgs+=(strace)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] \
  || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need_pkgs+=(libgl1-mesa-dri libglx-mesa0)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}") >/tmp/stonepath-apt.log 2>&1 \
      || { echo "could not install ${need_pkgs[*]} (see /tmp/stonepath-apt.log)"; }
  else
    echo "missing for the window tests: ${need_pkgs[*]} (install them as root: apt-get install ${need_pkgs[*]})"
  fi
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "missing: the .NET 10 SDK (dotnet on PATH)"
  echo "tests: 0 passed, 1 failed"
  exit 1
fi

# The window tests draw in a real window: give them a virtual X server of a known size. Without one they fail
# (they never skip), so a machine that cannot show a window does not pass them by saying nothing.
runner=()
if command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x720x24")
else
  echo "cannot run the window tests: xvfb-run is missing (apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0); they will fail"
fi

log=$(mktemp)
# Style is part of the tests: the code as committed must be what the formatter would write.
echo "dotnet format --verify-no-changes"
if dotnet format Stonepath.slnx --verify-no-changes 2>&1 | tee -a "$log"; then
  echo "format: clean"
else
  echo "format: changes needed (run: dotnet format Stonepath.slnx)"
  format_failed=1
fi
"${runner[@]}" dotnet test Stonepath.slnx -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
if [ "${format_failed:-0}" -ne 0 ]; then
  status=1
fi

passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The build or a test host broke before any test could report.
  failed=1
fi
rm -f "$log"
echo "tests: ${passed} passed, ${failed} failed"
[ "$status" -eq 0 ]
