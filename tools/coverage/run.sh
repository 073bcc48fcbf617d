#!/usr/bin/env bash
# Which of the product's types no test runs. Builds Debug (coverlet instruments IL, not precompiled images), runs
# the named test projects under coverlet (by default the window tests, which play the real game; the window tests
# run under Xvfb) and writes the never-run list.
# Usage: tools/coverage/run.sh [OUT_DIR [PROJECT...]] [-- extra dotnet test arguments, e.g. --filter ...]
#   e.g. tools/coverage/run.sh artifacts/coverage Window.Tests Orvia.Tests
# Only the test processes are measured: an app or server a test starts as a child process is not.
set -uo pipefail
cd "$(dirname "$0")/../.."
out=${1:-artifacts/coverage}; [ $# -gt 0 ] && shift
projects=()
while [ $# -gt 0 ] && [ "$1" != "--" ]; do projects+=("$1"); shift; done
[ "${1:-}" = "--" ] && shift
[ ${#projects[@]} -eq 0 ] && projects=(Window.Tests)
rm -rf "$out" && mkdir -p "$out"
dotnet build Orvia.sln -c Debug 2>&1 | tail -n 3
run=(dotnet test)
command -v xvfb-run >/dev/null 2>&1 && run=(xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test)
for name in "${projects[@]}"; do
  echo "== $name"
  "${run[@]}" "tests/$name/$name.csproj" -c Debug --no-build --collect "XPlat Code Coverage" --settings tools/coverage/coverage.runsettings \
    --results-directory "$out/$name" "$@" 2>&1 | grep -E '^(Passed|Failed)!|error' | tail -n 3
done
python3 tools/coverage/never_run.py $(find "$out" -name coverage.cobertura.xml) >"$out/never-run.md"
head -n 3 "$out/never-run.md" | tail -n 1
echo "The list: $out/never-run.md"
