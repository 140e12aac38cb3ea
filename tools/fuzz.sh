#!/usr/bin/env bash
# Fuzzes one reader with afl-fuzz through SharpFuzz:
#   tools/fuzz.sh TARGET [EXECS] [JOBS]
# TARGET: content, settings, save-binary, save-json, replay or app-config. EXECS (default 100000) inputs in all,
# shared by JOBS (default 4) afl-fuzz instances run side by side. Prints "inputs fuzzed: N" and
# "crashes: N" and "hangs: N" (an input read for more than 5 s); such inputs are copied to
# out/fuzz/TARGET/crashes-found/ and hangs-found/, and the exit status is 1.
# Needs afl-fuzz (Debian: afl++) and the SharpFuzz.CommandLine dotnet tool (installed below).
set -euo pipefail
cd "$(dirname "$0")/.."

target=${1:?usage: tools/fuzz.sh TARGET [EXECS] [JOBS]}
execs=${2:-100000}
jobs=${3:-4}
work=out/fuzz/$target
build=out/fuzz/build
tool=out/fuzz/tool

command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing (Debian: apt-get install afl++)" >&2; exit 1; }
if [[ ! -x $tool/sharpfuzz ]]; then
    dotnet tool install --tool-path "$tool" SharpFuzz.CommandLine --version 2.3.0 >/dev/null
fi

# Instrumented once per build: sharpfuzz rewrites the assemblies in place, so build afresh first.
if [[ ! -f $build/.instrumented || -n $(find src tools/Skyhook.Fuzz -name '*.cs' -newer "$build/.instrumented" -print -quit) ]]; then
    rm -rf "$build"
    dotnet build -c Release tools/Skyhook.Fuzz -o "$build" -nologo -v quiet >/dev/null
    for assembly in Skyhook.Engine Skyhook.Game; do "$tool/sharpfuzz" "$build/$assembly.dll" >/dev/null; done
    touch "$build/.instrumented"
fi

seeds=$work/seeds
rm -rf "$work"
mkdir -p "$seeds"
case $target in
    content) find content \( -name '*.scene.json' -o -name '*.template.json' -o -name '*.asset.json' \) -size -64k -exec cp --backup=numbered -t "$seeds" {} + ;;
    replay) cp content/replays/level-01.replay.json content/replays/level-02.replay.json tools/Skyhook.Fuzz/seeds/replay/* "$seeds"/ ;;
    app-config) cp content/config/app.json tools/Skyhook.Fuzz/seeds/app-config/* "$seeds"/ ;;
    *) cp tools/Skyhook.Fuzz/seeds/"$target"/* "$seeds"/ ;;
esac
dictionary=()
[[ -f tools/Skyhook.Fuzz/seeds/$target.dict ]] && dictionary=(-x "tools/Skyhook.Fuzz/seeds/$target.dict")

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
export AFL_AUTORESUME=1 AFL_FAST_CAL=1 AFL_CMPLOG_ONLY_NEW=1
export DOTNET_TieredPGO=0
per_job=$(( (execs + jobs - 1) / jobs ))
pids=()
for ((j = 0; j < jobs; j++)); do
    role=(-S "f$j"); ((j == 0)) && role=(-M f0)
    afl-fuzz -i "$seeds" -o "$work/findings" "${role[@]}" -E "$per_job" -t 5000 -m none "${dictionary[@]}" \
        -- dotnet "$build/Skyhook.Fuzz.dll" "$target" >"$work/afl-$j.log" 2>&1 &
    pids+=($!)
done
trap 'kill "${pids[@]}" 2>/dev/null || true' EXIT INT TERM
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=$?; done
trap - EXIT INT TERM

done_execs=$(cat "$work"/findings/*/fuzzer_stats 2>/dev/null | sed -n 's/^execs_done *: *//p' | awk '{ n += $1 } END { print n + 0 }')
mkdir -p "$work/crashes-found"
find "$work"/findings/*/crashes -type f -name 'id:*' -exec cp --backup=numbered -t "$work/crashes-found" {} + 2>/dev/null || true
mkdir -p "$work/hangs-found"
find "$work"/findings/*/hangs -type f -name 'id:*' -exec cp --backup=numbered -t "$work/hangs-found" {} + 2>/dev/null || true
crashes=$(find "$work/crashes-found" -type f | wc -l)
hangs=$(find "$work/hangs-found" -type f | wc -l)
echo "inputs fuzzed: $done_execs"
echo "crashes: $crashes"
echo "hangs: $hangs"
if ((status != 0 && done_execs == 0)); then
    echo "afl-fuzz failed; see $work/afl-*.log" >&2
    tail -n 20 "$work/afl-0.log" >&2
    exit 1
fi
((crashes + hangs == 0)) || { echo "inputs that crashed or hung: $work/crashes-found, $work/hangs-found (replay uninstrumented: dotnet run --project tools/Skyhook.Fuzz -- $target FILE)" >&2; exit 1; }
