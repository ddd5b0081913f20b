#!/usr/bin/env bash
# Times the game's cold start to its first drawn frame against two hello-worlds built the same way as the release
# (self-contained, ReadyToRun, one file, as publish.sh builds it): a console program that prints one line, and a
# MonoGame window that clears and shows one frame. The release and the plain build (dotnet build -c Release) each
# start headless (one frame), on the title screen and in the first level; every program runs once a round, rounds
# alternate the order, and the table gives medians and each start's ratio to each hello-world (median of the
# round-by-round ratios), with the load average before and after.
#   bench/Startup/run.sh            11 rounds
#   bench/Startup/run.sh 21         21 rounds
#   bench/Startup/run.sh 11 --no-build   time what the last run built
# Builds into artifacts/startup (git-ignored). Without a display it runs itself under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/../.."

rounds=${1:-11}
build=1
[ "${2:-}" = "--no-build" ] && build=0
rid=linux-$(uname -m | sed 's/x86_64/x64/;s/aarch64/arm64/')
out=artifacts/startup
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/App/App.csproj)
release=$out/stonepath-$version-$rid/stonepath
plain=src/App/bin/Release/net10.0/stonepath

if [ "$build" = 1 ]; then
  ./publish.sh --out "$out" "$rid" >/dev/null
  for hello in HelloConsole HelloWindow; do
    # The same switches as publish.sh gives the game.
    dotnet publish "bench/Startup/$hello/$hello.csproj" -c Release -r "$rid" --self-contained --nologo -v quiet \
      -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:DebugType=embedded \
      --artifacts-path "$out/build" -o "$out/$hello" >/dev/null
  done
  dotnet build src/App/App.csproj -c Release --nologo -v quiet >/dev/null
  dotnet build bench/Startup/StartupTimer/StartupTimer.csproj -c Release --nologo -v quiet >/dev/null
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${STARTUP_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  STARTUP_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$rounds" --no-build
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# No sound device is opened, so the machine's audio does not enter the figures (the hello-world window opens none).
export ALSOFT_DRIVERS=null
dotnet bench/Startup/StartupTimer/bin/Release/net10.0/startup-timer.dll --runs "$rounds" --timeout 30 \
  --vs "hello console" --vs "hello window" \
  "hello console=$out/HelloConsole/hello-console" \
  "hello window=$out/HelloWindow/hello-window" \
  "release, headless=$release --headless --frames 1 --data-dir $data/release" \
  "release, title=$release --scene Title --frames 3 --data-dir $data/release" \
  "release, level=$release --frames 3 --data-dir $data/release" \
  "plain, headless=$plain --headless --frames 1 --data-dir $data/plain" \
  "plain, title=$plain --scene Title --frames 3 --data-dir $data/plain" \
  "plain, level=$plain --frames 3 --data-dir $data/plain"
