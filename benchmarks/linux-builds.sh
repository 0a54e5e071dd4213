#!/usr/bin/env bash
# Start-up, size and peak memory of the Linux builds of the game, side by side in one run:
#   JIT         self-contained, not trimmed (the plain `dotnet publish --self-contained` form)
#   trimmed     self-contained, trimmed, one file (the form of the Windows and macOS packages)
#   trimmed-r2r the same with ReadyToRun code (precompiled; not shipped, see the publish profiles)
#   AOT         NativeAOT (the Linux package)
# All from the linux-x64 publish profile, so they share its settings. Start-up is the whole
# process for one frame (launch, window, content, first frame, exit) timed by hyperfine, and the
# time to the first presented frame the game logs; peak memory is the resident set of a 600-frame
# Dungeon run (/usr/bin/time -v). Runs under its own virtual display when there is none.
#   benchmarks/linux-builds.sh [OUT]   (OUT: artifacts/measure; RUNS=N sets hyperfine's runs)
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
out=$(realpath -m "${1:-artifacts/measure}")
runs=${RUNS:-20}
builds=(jit trimmed trimmed-r2r aot)
names=(JIT trimmed trimmed-r2r AOT)
rm -rf "$out"
mkdir -p "$out"

profile=-p:PublishProfile=linux-x64
dotnet publish src/Torvane.Desktop "$profile" -p:PublishAot=false --nologo -v:q -o "$out/jit"
single=(-p:PublishAot=false -p:PublishTrimmed=true -p:PublishSingleFile=true)
dotnet publish src/Torvane.Desktop "$profile" "${single[@]}" --nologo -v:q -o "$out/trimmed"
dotnet publish src/Torvane.Desktop "$profile" "${single[@]}" -p:PublishReadyToRun=true --nologo -v:q -o "$out/trimmed-r2r"
dotnet publish src/Torvane.Desktop "$profile" --nologo -v:q -o "$out/aot"

export LIBGL_ALWAYS_SOFTWARE=1
game() { echo "$out/$1/Torvane.Desktop"; }
data() { echo "$out/data-$1"; }

# Whole process for one frame; each build keeps its own data folder, as a player's would.
commands=()
for i in "${!builds[@]}"; do
  commands+=(-n "${names[$i]}" "env TORVANE_DATA_DIR=$(data "${builds[$i]}") $(game "${builds[$i]}") --window 540x960 --frames 1")
done
hyperfine -N --warmup 3 --runs "$runs" --export-json "$out/startup.json" "${commands[@]}"

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# First frame and peak memory, the builds taking turns so the machine's load falls on all alike.
for round in 1 2 3 4 5; do
  for build in "${builds[@]}"; do
    TORVANE_DATA_DIR=$(data "$build") "$(game "$build")" --window 540x960 --frames 1 >"$out/$build-first.out" 2>&1
    grep -o 'First frame presented [0-9]* ms' "$(data "$build")/torvane.log" | grep -o '[0-9]*' >>"$out/$build-first.txt"
    TORVANE_DATA_DIR=$(data "$build") /usr/bin/time -v "$(game "$build")" --window 540x960 --scene Dungeon --frames 600 \
      >/dev/null 2>"$out/$build-time.txt"
    grep 'Maximum resident set size' "$out/$build-time.txt" | grep -o '[0-9]*' >>"$out/$build-rss.txt"
  done
done

program_size() { # what the package ships of the build, without its content folders or symbols, in bytes
  find "$out/$1" -path "$out/$1/Bundles" -prune -o -path "$out/$1/Resources" -prune -o -type f \
    ! -name '*.dbg' ! -name '*.pdb' -printf '%s\n' | awk '{ total += $1 } END { print total }'
}

echo
echo "| Build | Start to exit, 1 frame (ms, mean ± sd) | First frame shown (ms, median) | Peak RSS, 600 Dungeon frames (MB, median) | Executable (MB) | Program files (MB, without content or symbols) | Files |"
echo "|---|---|---|---|---|---|---|"
for i in "${!builds[@]}"; do
  build=${builds[$i]}
  mean=$(python3 -c "import json; r=json.load(open('$out/startup.json'))['results'][$i]; print(f\"{r['mean']*1000:.0f} ± {r['stddev']*1000:.0f}\")")
  first=$(median <"$out/$build-first.txt")
  rss=$(median <"$out/$build-rss.txt")
  exe=$(stat -c %s "$(game "$build")")
  files=$(find "$out/$build" -path "$out/$build/Bundles" -prune -o -path "$out/$build/Resources" -prune -o -type f \
    ! -name '*.dbg' ! -name '*.pdb' -print | wc -l)
  printf '| %s | %s | %s | %.1f | %.1f | %.1f | %s |\n' "${names[$i]}" "$mean" "$first" "$(echo "$rss / 1024" | bc -l)" \
    "$(echo "$exe / 1048576" | bc -l)" "$(echo "$(program_size "$build") / 1048576" | bc -l)" "$files"
done
