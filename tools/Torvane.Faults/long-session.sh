#!/usr/bin/env bash
# Memory over a long session in the real window: plays MINUTES game-minutes of scripted input
# (a move, then Enter for the screens, every 0.8 s) on the fixed 1/60 s clock under Xvfb, and
# prints the resident memory of the game process every 30 s of real time, then the figures at
# 20 s and at the end. It takes no screenshot and attaches no profiler: under software OpenGL the
# first screenshot alone keeps about 7 MB (the driver's read-back path), which would read as growth.
#   tools/Torvane.Faults/long-session.sh [MINUTES=30]
set -euo pipefail
cd "$(dirname "$0")/../.."
minutes=${1:-30}
work=$(mktemp -d /tmp/torvane-long-session-XXXXXX)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release src/Torvane.Desktop -v quiet -nologo >/dev/null
exe=src/Torvane.Desktop/bin/Release/net10.0/Torvane.Desktop
awk -v seconds=$((minutes * 60)) 'BEGIN {
  srand(3); split("Up Left Down Right", keys, " ");
  print "2s click 270,630";
  for (t = 3.0; t < seconds; t += 0.8) { printf "%.2fs tap %s\n", t, keys[int(rand() * 4) + 1]; printf "%.2fs tap Enter\n", t + 0.4 }
}' > "$work/session.txt"
TORVANE_DATA_DIR="$work/data" xvfb-run -a -s "-screen 0 1280x1024x24" \
  "$exe" --window 540x960 --frames $((minutes * 3600)) --input-script "$work/session.txt" > "$work/game.log" 2>&1 &
sleep 2
pid=$(pgrep -n -f "$exe --window 540x960")
start=$(date +%s)
first=""
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ {print int($2 / 1024)}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] || break
  elapsed=$(( $(date +%s) - start ))
  [ -n "$first" ] || { [ "$elapsed" -ge 20 ] && first=$rss; }
  last=$rss
  [ $((elapsed % 30)) -eq 0 ] && echo "${elapsed} s: ${rss} MB"
  sleep 1
done
wait || true
echo "resident memory: ${first:-?} MB 20 s after the start, ${last:-?} MB at the end of ${minutes} game-minutes"
