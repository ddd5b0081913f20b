#!/usr/bin/env bash
# Makes the player releases: for each target a self-contained folder (the program, ready to run without the .NET
# SDK, its Assets, the font and its licence, a read-me; on Linux also a desktop entry and the icon) packed as
# artifacts/stonepath-VERSION-TARGET.tar.gz (.zip for Windows).
#   ./publish.sh                          all four targets: linux-x64 linux-arm64 win-x64 osx-arm64
#   ./publish.sh linux-x64 win-x64        only these
#   ./publish.sh --out DIR linux-x64      into DIR instead of artifacts/
# The program is compiled ahead of time (ReadyToRun) into one file: it starts in about half the time of the plain
# self-contained build (0.5 of it to the first frame without a window, 0.6 with one, measured on linux-x64).
# Intermediate files go to OUT/build, so a release never mixes with (or disturbs) the development build.
set -euo pipefail
cd "$(dirname "$0")"

all_targets=(linux-x64 linux-arm64 win-x64 osx-arm64)
out=artifacts
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }
      out=$2
      shift 2
      ;;
    -h | --help)
      sed -n '2,10s/^# \{0,1\}//p' "$0"
      exit 0
      ;;
    -*)
      echo "publish.sh: unknown option '$1'" >&2
      exit 2
      ;;
    *)
      [[ " ${all_targets[*]} " == *" $1 "* ]] || { echo "publish.sh: unknown target '$1' (known: ${all_targets[*]})" >&2; exit 2; }
      targets+=("$1")
      shift
      ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all_targets[@]}")

if [[ " ${targets[*]} " == *" win-"* ]] && ! command -v zip >/dev/null 2>&1; then
  echo "publish.sh: the Windows archive needs zip (apt-get install zip)" >&2
  exit 1
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/App/App.csproj)
[ -n "$version" ] || { echo "publish.sh: no <Version> in src/App/App.csproj" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)

for target in "${targets[@]}"; do
  name="stonepath-$version-$target"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  echo "publish.sh: $name"
  # Embedded debug symbols keep file and line in a stack trace without loose .pdb files beside the program.
  dotnet publish src/App/App.csproj -c Release -r "$target" --self-contained --nologo -v quiet \
    -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:DebugType=embedded \
    --artifacts-path "$out/build" -o "$stage"
  cp packaging/README.txt "$stage/README.txt"
  cp src/Engine.Desktop/Fonts/DejaVuSans.ttf src/Engine.Desktop/Fonts/LICENSE.txt "$stage/Fonts/"
  case "$target" in
    linux-*)
      cp packaging/linux/stonepath.desktop packaging/linux/stonepath.png "$stage/"
      install -m 755 packaging/linux/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
      ;;
  esac
  case "$target" in
    win-*) (cd "$out" && zip -qr9 "$name.zip" "$name") ;;
    *) tar -C "$out" -czf "$out/$name.tar.gz" --owner=0 --group=0 "$name" ;;
  esac
  ls -l "$out/$name".* | awk '{print "publish.sh: " $NF " (" $5 " bytes)"}'
done
