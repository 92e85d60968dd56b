#!/usr/bin/env bash
# The whole-process table: every campaign level on normal and insane, seeds 5 and 7 (48 cells), each run as
# its own process of the native host pinned to one core, best of three. Per cell it prints the battle's game
# seconds, the process's own wall time from its start to its exit (set-up, frames, end screens and exit
# included), the set-up the summary reports (from the command's start to the battle's first frame) and game
# seconds per wall second of the whole process; then the median and the lowest cell.
#
#   bench/whole-process.sh [--core N] [--runs N] [--exe PATH] [--levels "Level1 Level6"] [--seeds "5 7"]
#
# Build the host first (dotnet build -c Release src/Kelvaro.Cli). The machine may be shared: the load
# average is printed before and after, and the best of the runs is the one least disturbed.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."

core=2
runs=3
exe=src/Kelvaro.Cli/bin/Release/net10.0/kelvaro
levels="Level1 Level2 Level3 Level4 Level5 Level6 Level7 Level8 Level9 Level10 Level11 Level12"
difficulties="normal insane"
seeds="5 7"
while [[ $# -gt 0 ]]; do
  case "$1" in
    --core) core="$2"; shift 2 ;;
    --runs) runs="$2"; shift 2 ;;
    --exe) exe="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --difficulties) difficulties="$2"; shift 2 ;;
    --seeds) seeds="$2"; shift 2 ;;
    *) echo "whole-process.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
done
if [[ ! -x "$exe" ]]; then
  echo "whole-process.sh: no host at '$exe' (dotnet build -c Release src/Kelvaro.Cli)" >&2
  exit 2
fi

# The script pins itself, so each host it starts runs on that core from its first instruction: a taskset
# in front of every run would put its own start into the process's time.
taskset -cp "$core" $$ > /dev/null

out="$(mktemp "${TMPDIR:-/tmp}/kelvaro-whole.XXXXXX")"
trap 'rm -f "$out"' EXIT

# A field of the JSON summary, one per line: "  \"gameSeconds\": 158.23334,".
field() { sed -nE "s/^  \"$1\": \"?([^\",]*)\"?,?$/\1/p" "$out"; }

echo "host $exe, core $core, best of $runs; load average $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-8s %-7s %4s %9s %9s %9s %9s  %s\n' level diff seed "game s" "wall ms" "setup ms" "game/wall" hash
rows=()
for level in $levels; do
  for difficulty in $difficulties; do
    for seed in $seeds; do
      best_wall=""; best_setup=""; game=""; hash=""
      for ((run = 0; run < runs; run++)); do
        start=$EPOCHREALTIME
        "$exe" battle --level "$level" --seed "$seed" --difficulty "$difficulty" --json > "$out" 2> /dev/null
        end=$EPOCHREALTIME
        wall=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.6f", b - a }')
        setup=$(field setupSeconds)
        game=$(field gameSeconds)
        hash=$(field stateHash)
        best_wall=$(awk -v a="$wall" -v b="${best_wall:-1e9}" 'BEGIN { print (a < b ? a : b) }')
        best_setup=$(awk -v a="$setup" -v b="${best_setup:-1e9}" 'BEGIN { print (a < b ? a : b) }')
      done
      ratio=$(awk -v g="$game" -v w="$best_wall" 'BEGIN { printf "%.0f", g / w }')
      printf '%-8s %-7s %4s %9.1f %9.1f %9.1f %9s  %s\n' "$level" "$difficulty" "$seed" "$game" \
        "$(awk -v w="$best_wall" 'BEGIN { print w * 1000 }')" "$(awk -v s="$best_setup" 'BEGIN { print s * 1000 }')" "$ratio" "$hash"
      rows+=("$ratio $(awk -v s="$best_setup" 'BEGIN { print s * 1000 }') $(awk -v w="$best_wall" 'BEGIN { print w * 1000 }')")
    done
  done
done

# Median (the mean of the two middle cells of an even count) and lowest.
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
ratios=$(printf '%s\n' "${rows[@]}" | cut -d' ' -f1)
setups=$(printf '%s\n' "${rows[@]}" | cut -d' ' -f2)
walls=$(printf '%s\n' "${rows[@]}" | cut -d' ' -f3)
printf 'cells %d: game s per wall s median %.0f, lowest %.0f; set-up median %.1f ms; process wall median %.1f ms\n' \
  "${#rows[@]}" "$(median <<< "$ratios")" "$(sort -g <<< "$ratios" | head -1)" "$(median <<< "$setups")" "$(median <<< "$walls")"
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
