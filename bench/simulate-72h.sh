#!/bin/sh
# Times --simulate 72 for one player kind and for --player all, several times each, and prints each run,
# the best and the median, with the machine's load before and after.
# Given a second build (the Plumfield.dll of another checkout), runs the two alternately in the same loop
# and checks that they wrote the same timeline for the same seed.
# Usage: bench/simulate-72h.sh [RUNS] [OTHER_PLUMFIELD_DLL]   (from the repository root; builds Release first)
set -e
runs=${1:-3}
other=${2:-}
dotnet build src/Plumfield -c Release -warnaserror -v q -nologo > /dev/null
this=src/Plumfield/bin/Release/net10.0/Plumfield.dll
out=$(mktemp -d)
echo "load before: $(uptime)"
builds="this"
[ -n "$other" ] && builds="this other"
i=1
while [ "$i" -le "$runs" ]; do
    for b in $builds; do
        dll=$this
        [ "$b" = other ] && dll=$other
        for player in sometimes all; do
            start=$(date +%s.%N)
            dotnet "$dll" --simulate 72 --seed 1 --report "$out/$b-$player-$i" --player "$player" > /dev/null
            end=$(date +%s.%N)
            t=$(echo "$end - $start" | bc)
            echo "run $i, $b build, --player $player: $t s for 72 h of play"
            echo "$t" >> "$out/$b-$player.times"
        done
    done
    i=$((i + 1))
done
echo "load after: $(uptime)"
for b in $builds; do
    for player in sometimes all; do
        sort -n "$out/$b-$player.times" | awk -v b="$b" -v p="$player" -v goal="$([ "$player" = all ] && echo 20 || echo 15)" \
            '{a[NR]=$1} END {printf "%s build, --player %s: best %.1f s, median %.1f s, worst %.1f s over %d runs (goal: under %d s)\n", b, p, a[1], a[int((NR+1)/2)], a[NR], NR, goal}'
    done
done
if [ -n "$other" ]; then
    for player in sometimes all; do
        if cmp -s "$out/this-$player-1/timeline.csv" "$out/other-$player-1/timeline.csv"; then
            echo "--player $player: both builds wrote the same timeline for seed 1"
        else
            echo "--player $player: the timelines differ for seed 1:"
            diff "$out/other-$player-1/timeline.csv" "$out/this-$player-1/timeline.csv" | head -20
        fi
    done
fi
rm -rf "$out"
