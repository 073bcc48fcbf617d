#!/usr/bin/env bash
# The window tests under coverlet, split by class over several processes side by side (one after another they
# take most of an hour under coverage), with the long home playthrough to the top rank in a process of its own.
# Each process runs from its own copy of the Debug test build, because coverlet instruments the assemblies in
# place. Writes the never-run list of all their reports together.
# Usage: tools/coverage/window.sh [OUT_DIR [SHARDS]]   (default artifacts/coverage-window, 6 shards)
set -uo pipefail
cd "$(dirname "$0")/../.."
out=${1:-artifacts/coverage-window}; shards=${2:-6}
rm -rf "$out" && mkdir -p "$out"
dotnet build Orvia.sln -c Debug 2>&1 | tail -n 3
built=tests/Window.Tests/bin/Debug/net10.0
collector=$(ls -d ~/.nuget/packages/coverlet.collector/*/build/netstandard2.0 | tail -n 1)
dotnet test "$built/Window.Tests.dll" --list-tests 2>/dev/null | sed -nE 's/^\s+(Window\.Tests\.[^ (]+)\.[^.(]+(\(.*)?$/\1/p' | sort -u >"$out/classes.txt"
# Classes dealt longest first (by the seconds CI recorded) to the shard with the least so far; the playthroughs apart.
python3 - "$out" "$shards" <<'PY'
import sys
out, n = sys.argv[1], int(sys.argv[2])
seconds = {}
for line in open('.ci/test-seconds'):
    s, c = line.rstrip('\n').split('\t'); seconds[c] = float(s)
classes = [c.strip() for c in open(f'{out}/classes.txt') if c.strip()]
play = [c for c in classes if 'Playthrough' in c]
shards, total = [[] for _ in range(n)], [0.0] * n
for c in sorted((c for c in classes if c not in play), key=lambda c: (-seconds.get(c, 8.0), c)):
    i = total.index(min(total)); shards[i].append(c); total[i] += seconds.get(c, 8.0)
shards.append(play)
for i, s in enumerate(shards):
    open(f'{out}/shard{i}.txt', 'w').write(''.join(c + '\n' for c in s))
PY
for list in "$out"/shard*.txt; do
  k=$(basename "$list" .txt)
  (
    mkdir -p "$out/$k" && cp -r "$built" "$out/$k/bin"
    filter=$(sed 's/$/./; s/^/FullyQualifiedName~/' "$list" | paste -sd'|')
    [ "$k" = "shard$shards" ] && export ORVIA_PLAYTHROUGH_RANK=13
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test "$out/$k/bin/Window.Tests.dll" --collect "XPlat Code Coverage" \
      --test-adapter-path "$collector" --settings tools/coverage/coverage.runsettings --results-directory "$out/$k/results" \
      --filter "$filter" >"$out/$k.log" 2>&1
    grep -E '^(Passed|Failed)!' "$out/$k.log" | sed "s/^/$k: /"
  ) &
done
wait
python3 tools/coverage/never_run.py $(find "$out" -name coverage.cobertura.xml) >"$out/never-run.md"
head -n 3 "$out/never-run.md" | tail -n 1
echo "The list: $out/never-run.md"
