#!/bin/bash
# Plays 22 seeded autoplayed races headless, on the JIT and as the native build, and keeps each one's
# --report line and --trace file; given a second folder, compares with the runs kept there. A change meant to
# keep behaviour leaves every file byte-identical (the JIT and the native build may differ from each other in
# a last digit of the trace, never from themselves).
#   tools/seeded-runs.sh OUT            record into OUT
#   tools/seeded-runs.sh OUT BEFORE     record into OUT, then compare with BEFORE
set -e
OUT=$(realpath -m "$1"); BEFORE=${2:+$(realpath "$2")}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$OUT/jit" "$OUT/native"
cd "$ROOT"
dotnet build -c Release src/FizzClimb.Desktop -v q -nologo >/dev/null
dotnet publish src/FizzClimb.Desktop -c Release -o "$OUT/pub" -v q -nologo >/dev/null
DLL=$ROOT/src/FizzClimb.Desktop/bin/Release/net10.0/FizzClimb.Desktop.dll
run() { # kind level seed
  local d; d=$(mktemp -d)
  local cmd=("$OUT/pub/fizzclimb"); [ "$1" = jit ] && cmd=(dotnet "$DLL")
  "${cmd[@]}" --headless --autoplay --level "$2" --seed "$3" --report --trace "$OUT/$1/t_$2_$3.csv" \
    --data-dir "$d" > "$OUT/$1/r_$2_$3.json" 2>/dev/null || echo "exit $?" >> "$OUT/$1/r_$2_$3.json"
  rm -rf "$d"
}
for level in 1 2 5 10 11 12 20 21 30 40 50; do
  for seed in 6 168; do run jit $level $seed & run native $level $seed & wait; done
done
[ -z "$BEFORE" ] && exit 0
differ=0
for f in "$BEFORE"/jit/[rt]_* "$BEFORE"/native/[rt]_*; do
  kind=$(basename "$(dirname "$f")")
  cmp -s "$f" "$OUT/$kind/$(basename "$f")" || { echo "differs: $kind/$(basename "$f")"; differ=1; }
done
[ $differ = 0 ] && echo "identical: $(ls "$BEFORE"/*/[rt]_* | wc -l) files"
exit $differ
