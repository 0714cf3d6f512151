#!/bin/sh
# Times --simulate 72 (one player kind) several times and prints each run, the best and the spread.
# Usage: bench/simulate-72h.sh [RUNS]   (from the repository root; builds Release first)
set -e
runs=${1:-3}
dotnet build src/Plumfield -c Release -warnaserror -v q -nologo > /dev/null
out=$(mktemp -d)
times=""
i=1
while [ "$i" -le "$runs" ]; do
    start=$(date +%s.%N)
    dotnet src/Plumfield/bin/Release/net10.0/Plumfield.dll --simulate 72 --report "$out/run$i" --player sometimes > /dev/null
    end=$(date +%s.%N)
    t=$(echo "$end - $start" | bc)
    echo "run $i: $t s for 72 h of play"
    times="$times $t"
    i=$((i + 1))
done
echo "$times" | tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {printf "best %.1f s, worst %.1f s, median %.1f s over %d runs (goal: under 60 s)\n", a[1], a[NR], a[int((NR+1)/2)], NR}'
rm -rf "$out"
