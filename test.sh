#!/usr/bin/env bash
# Builds everything and runs every test project; the last line is "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"

log() { printf '%s\n' "$*" >&2; }

# The .NET SDK is the one thing the machine must bring; say so plainly when it does not.
if ! command -v dotnet >/dev/null 2>&1; then
  log "test.sh: the .NET 10 SDK (dotnet) is not on PATH"
  echo "0 passed, 1 failed"
  exit 1
fi

# Window tests run the real program under a virtual X server with Mesa's software OpenGL.
need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
# A window test minimises the game, which takes a window manager.
command -v openbox >/dev/null 2>&1 || need_pkgs+=(openbox)
# The bundle tests read the window's properties and check the launcher entry and metainfo.
command -v xprop >/dev/null 2>&1 || need_pkgs+=(x11-utils)
command -v desktop-file-validate >/dev/null 2>&1 || need_pkgs+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need_pkgs+=(appstream)
command -v zip >/dev/null 2>&1 || need_pkgs+=(zip)
# package.sh compresses the Linux bundle on every core with it (plain gzip otherwise).
command -v pigz >/dev/null 2>&1 || need_pkgs+=(pigz)
# A storage test watches the system calls of one save.
command -v strace >/dev/null 2>&1 || need_pkgs+=(strace)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need_pkgs+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
# A sound test points the PulseAudio client at a server that never answers.
ldconfig -p 2>/dev/null | grep -q 'libpulse.so.0' || need_pkgs+=(libpulse0)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    log "test.sh: installing ${need_pkgs[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}") >/dev/null 2>&1 \
      || log "test.sh: could not install ${need_pkgs[*]}"
  fi
fi
# The Windows package is run under Wine. It is large, so it is installed on its own: a failure leaves
# the rest in place, and its tests skip.
if ! command -v wine >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  log "test.sh: installing wine"
  (apt-get update -qq; DEBIAN_FRONTEND=noninteractive apt-get install -y -qq wine wine64) >/dev/null 2>&1 \
    || log "test.sh: could not install wine: its tests will be skipped"
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  log "test.sh: no xvfb-run, so no virtual display: the window tests will be skipped"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

results=TestResults
rm -rf "$results"
mkdir -p "$results"

started=$SECONDS

# The players' packages take most of a minute each to publish, in build trees of their own: they are
# built beside the solution's build and the tests, one folder per platform, and the desktop tests
# wait for them (package.rc appears last). The version is the one those tests look for
# (tests/Block.Desktop.Tests/Packages.cs).
packages="$(pwd)/$results/packages"
export GLIMTIDE_TEST_PACKAGES="$packages"
package_pids=()
for rid in linux-x64 win-x64 osx-arm64; do
  mkdir -p "$packages/$rid"
  (
    GLIMTIDE_DIST="$packages/$rid" GLIMTIDE_VERSION=2.3.4 ./package.sh "$rid" >"$packages/$rid/package.log" 2>&1
    echo $? >"$packages/$rid/package.rc.tmp" && mv "$packages/$rid/package.rc.tmp" "$packages/$rid/package.rc"
  ) </dev/null &
  package_pids+=($!)
done

if ! dotnet build Glimtide.slnx -c Release -nologo -v quiet -clp:ErrorsOnly; then
  log "test.sh: the build failed"
  wait "${package_pids[@]}"
  echo "0 passed, 1 failed"
  exit 1
fi
log "test.sh: built in $((SECONDS - started)) s"

# Every test project of the solution (IsTestProject), each in a test run of its own, all at once.
runs=()
for project in $(grep -o 'Path="[^"]*\.csproj"' Glimtide.slnx | sed 's/^Path="//; s/"$//'); do
  grep -q '<IsTestProject>true</IsTestProject>' "$project" || continue
  runs+=("$project|$(basename "$project" .csproj)")
done
test_pids=()
for run in "${runs[@]}"; do
  IFS='|' read -r project name <<<"$run"
  args=(test "$project" -c Release --no-build -nologo --logger "trx;LogFileName=$name.trx" --logger "console;verbosity=minimal"
    --results-directory "$results")
  (
    t0=$SECONDS
    dotnet "${args[@]}" >"$results/$name.log" 2>&1
    rc=$?
    echo "$name: $((SECONDS - t0)) s" >>"$results/$name.log"
    exit $rc
  ) </dev/null &
  test_pids+=($!)
done
test_rc=0
for pid in "${test_pids[@]}"; do wait "$pid" || test_rc=1; done
for run in "${runs[@]}"; do
  IFS='|' read -r _ name <<<"$run"
  grep -v '^\(Test run for\|A total of\|Results File\|$\)' "$results/$name.log"
done
# The packages are waited for by their tests; if those never ran, the builds still end here.
wait "${package_pids[@]}"
log "test.sh: $((SECONDS - started)) s in all"

passed=0 failed=0 skipped=0 files=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  files=$((files + 1))
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { local v; v=$(printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9][0-9]*'); echo "${v:-0}"; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
done

# A test run that crashed or wrote no results must not read as green.
if [ "$test_rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$files" -eq 0 ]; then failed=$((failed + 1)); fi

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"
[ "$failed" -eq 0 ]
