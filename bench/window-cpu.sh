#!/usr/bin/env bash
# CPU share of the real game window beside a bare Raylib window (the floor), both under the
# same display and pacing. Usage: bench/window-cpu.sh [seconds] [--food] [--night-story]   (default 60)
# The game plays the Panda's scene with its music, ambience and two extra sounds unlocked; with
# --food a treat also waits (shaking) on dish 2 and another, bought in the kitchen, in the basket;
# with --night-story the game runs at 22:30 (under faketime, so the sky is at night) and reads the
# first story from the shelf while it is measured.
# The script steps cannot drag, so the waiting treat is written into the fresh store before the
# start (needs sqlite3) with an ISO arrival time, which the game reads in any culture.
# Needs a display: uses $DISPLAY, or starts Xvfb on a free one. Sound goes to a paced sink where it can
# (bench/window-env.sh); on the unpaced fallback both sides pay a busy core.
set -euo pipefail
cd "$(dirname "$0")/.."
secs=60 food= story=
for arg in "$@"; do
  case $arg in
    --food) food=1 ;;
    --night-story) story=1 ;;
    *[!0-9]*|'') echo "usage: bench/window-cpu.sh [seconds] [--food] [--night-story]" >&2; exit 2 ;;
    *) secs=$arg ;;
  esac
done
if [ -n "$story" ] && ! command -v faketime >/dev/null; then
  echo "--night-story needs faketime (apt-get install faketime) to set the evening" >&2; exit 2
fi
if [ -n "$food" ] && ! command -v sqlite3 >/dev/null; then
  echo "--food needs sqlite3 (apt-get install sqlite3) to lay the waiting treat" >&2; exit 2
fi
work=$(mktemp -d)
. bench/window-env.sh
bench_display
bench_sound
bench_build src/Mossling.Desktop bench/Mossling.Bench.BareWindow

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)

measure() { # pid warmup seconds -> percent of one core
  local pid=$1; sleep "$2"; local a; a=$(ticks "$pid"); sleep "$secs"; local b; b=$(ticks "$pid")
  echo "scale=1; 100 * ($b - $a) / ($hz * $secs)" | bc
}

bench_panda_script "$work/panda.txt"
if [ -n "$food" ]; then
  # Dish 2 is taken by the laid treat, so the kitchen's purchase is the one for dish 3 (150 of the 400 coins).
  mkdir -p "$work/data"
  sqlite3 "$work/data/prefs.sqlite" \
    "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value);
     INSERT INTO prefs VALUES ('SetFood_Panda_Id2', 'int', 1),
       ('FoodTime_Panda_Id2', 'string', '$(date -d '+4 hours' +%Y-%m-%dT%H:%M:%S)');"
  cat >> "$work/panda.txt" <<SCRIPT
wait 0.8
click KitchenButton
wait-scene Cocina 20
wait 1.5
click Food3
wait 1
click BuyYes
wait 1.5
click BackButton
wait-scene AnimalScene 20
wait-object Food 10
SCRIPT
fi
if [ -n "$story" ]; then
  # The story's voice is rendered when the shelf first opens: a few seconds with flite.
  cat >> "$work/panda.txt" <<SCRIPT
wait 0.8
click StoriesButton
wait 1
click Story0
SCRIPT
fi
# A story's first opening makes all six narrations in the background: measured once that is done.
warmup=$((story ? 100 : food ? 35 : 25))
printf 'wait %s\nquit\n' $((secs + warmup + 10)) >> "$work/panda.txt"
[ -n "$story" ] && bench_evening 22:30:00
bench_game "$work/panda.txt"
game_cpu=$(measure $game $warmup)
kill $game 2>/dev/null || true; wait $game 2>/dev/null || true

HOME=$work dotnet bench/Mossling.Bench.BareWindow/bin/Release/net10.0/Mossling.Bench.BareWindow.dll $((secs + 20)) 60 & bare=$!
bench_pids+=($bare)
bare_cpu=$(measure $bare 5)
kill $bare 2>/dev/null || true; wait $bare 2>/dev/null || true

echo "sound: $sink"
echo "game window, Panda's scene${food:+ with a treat waiting on its dish}${story:+ at night with a story read}, ${secs} s: ${game_cpu}% of one core"
grep -h "Loop:" "$work/state/mossling/mossling.log" | tail -1 | sed 's/^[0-9-]* [0-9:.]* /game loop: /' || true
echo "bare window (floor), same size and rate: ${bare_cpu}% of one core"
echo "ratio: $(echo "scale=2; $game_cpu / $bare_cpu" | bc)"
if [ -n "${KEEP_WORK:-}" ]; then echo "kept $work"; else rm -rf "$work"; fi
