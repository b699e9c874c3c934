#!/usr/bin/env bash
# A soak of the real game window: the Panda's scene with its music, ambience and two extra sounds,
# the first story read every ten minutes (the music plays between) and the sleep timer counting down, on an evening
# clock that passes from sunset into the night. Every minute it writes a row of soak.tsv: the CPU
# share and resident memory of the game, the loop's last minute report (updates and frames drawn),
# the audio underruns the game counted and those the sound server saw, and the exceptions logged.
# The countdown closes the game, which ends the run; its end is held against its start.
#
# Usage: bench/soak.sh [minutes] [--from HH:MM] [--out DIR]
#   minutes  the sleep timer's span, and so the run: 1, or 5 to 120 in steps of 5 (default 65)
#   --from   the clock at the start (default 19:45: sunset, and night from 20:00)
#   --out    where the table, the summary, the logs and the sky's screenshots go (default a new
#            folder in /tmp)
# Needs Xvfb (or $DISPLAY), faketime for the evening, PulseAudio for a paced sound sink
# (bench/window-env.sh), and bc. With NO_BUILD=1 the release build is not brought up to date first.
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=65 from=19:45 out=
while [ $# -gt 0 ]; do
  case $1 in
    --from) from=$2; shift ;;
    --out) out=$2; shift ;;
    *[!0-9]*|'') echo "usage: bench/soak.sh [minutes] [--from HH:MM] [--out DIR]" >&2; exit 2 ;;
    *) minutes=$1 ;;
  esac
  shift
done
if ! { [ "$minutes" = 1 ] || { [ $((minutes % 5)) = 0 ] && [ "$minutes" -ge 5 ] && [ "$minutes" -le 120 ]; }; }; then
  echo "the sleep timer offers 1 minute, or 5 to 120 in steps of 5; not $minutes" >&2; exit 2
fi
[[ $from =~ ^[0-2][0-9]:[0-5][0-9]$ ]] || { echo "--from takes HH:MM, not $from" >&2; exit 2; }
[ -e /usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1 ] || { echo "needs faketime (apt-get install faketime) for the evening" >&2; exit 2; }
work=$(mktemp -d)
out=${out:-/tmp/mossling-soak-$(date +%Y%m%d-%H%M%S)}
mkdir -p "$out"
out=$(cd "$out" && pwd)
. bench/window-env.sh
bench_display
# Debug messages, so the sound server's own underruns on the game's stream reach its log.
bench_sound --log-level=debug
bench_build src/Mossling.Desktop

# The timer's menu offers 30 minutes at first, and its buttons step by five (down to one minute).
span=$((minutes * 60))
steps=$(( (span - 1800) / 300 ))
button=More
if [ "$minutes" = 1 ]; then steps=6; button=Less; elif [ $steps -lt 0 ]; then steps=$((-steps)); button=Less; fi
script=$work/soak.txt
bench_panda_script "$script"
{
  echo "wait 0.8"
  echo "click TimerButton"
  echo "wait 1"
  for _ in $(seq $steps); do printf 'click %s\nwait 0.3\n' $button; done
  echo "click StartTimer"
  echo "wait 0.5"
  echo "key Escape"
  echo "wait 1"
  # Opened after the timer: the story's panel covers the timer's button.
  echo "click StoriesButton"
  echo "wait 1"
  echo "click Story0"
  echo "wait 30"
  echo "screenshot $out/sky-start.png"
  # The story lasts under five minutes and its panel stays open at its end; the back key closes
  # it and the scene's music, paused while a story is read, plays until the story is asked for
  # again five minutes later.
  at=30  # seconds since the story was first asked for
  for ((t = 300; t < span; t += 300)); do
    if [ $(((t / 300) % 2)) = 1 ]; then
      # The shelf stays open under the story's panel: two presses of the back key.
      printf 'wait %d\nkey Escape\nwait 1\nkey Escape\n' $((t - at))
      at=$((t + 1))
    else
      printf 'wait %d\nclick StoriesButton\nwait 1\nclick Story0\n' $((t - 1 - at))
      at=$t
    fi
    if [ $((t % 900)) = 0 ]; then printf 'wait 2\nscreenshot %s\n' "$out/sky-$((t / 60))min.png"; at=$((t + 2)); fi
  done
  # The countdown should have closed the game long before the script ends it.
  printf 'wait 600\nquit\n'
} >> "$script"

bench_evening "$from:00"
bench_game "$script"
log=$work/state/mossling/mossling.log
hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null; }
rss() { awk '/^VmRSS:/ {printf "%.1f", $2 / 1024}' "/proc/$1/status" 2>/dev/null; }
count() { grep -c "$@" 2>/dev/null || true; }

table=$out/soak.tsv
printf 'minute\tclock\tcpu_percent\trss_mib\tloop_updates\tloop_drawn\tgame_underruns\tsink_underruns\texceptions\n' > "$table"
started=$(date +%s)
before=$(ticks $game)
minute=0
# A minute's row when the minute is over; the last, shorter one when the game has gone.
while kill -0 $game 2>/dev/null; do
  sleep 1
  now=$(date +%s)
  if [ $((now - started)) -lt $(((minute + 1) * 60)) ]; then continue; fi
  after=$(ticks $game) || break
  memory=$(rss $game) || break
  [ -n "$after" ] && [ -n "$memory" ] || break
  minute=$((minute + 1))
  cpu=$(echo "scale=1; 100 * ($after - $before) / ($hz * 60)" | bc)
  before=$after
  last=$(grep "Loop:" "$log" | tail -1 || true)
  clock=$(tail -1 "$log" | awk '{print substr($2, 1, 5)}')
  updates=$(sed -n 's/.*Loop: \([0-9]*\) updates.*/\1/p' <<<"$last")
  drawn=$(sed -n 's/.*updates, \([0-9]*\) drawn.*/\1/p' <<<"$last")
  underruns=$(grep -o '[0-9]* audio underruns' "$log" | awk '{n += $1} END {print n + 0}')
  printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' $minute "$clock" "$cpu" "$memory" "${updates:--}" "${drawn:--}" \
    "$underruns" "$(count -E 'Implicit underrun|Found underrun|Underrun on' "$work/pulse.log")" "$(count 'Exception' "$log")" >> "$table"
done
wait $game && code=0 || code=$?

stamp() { # the log time of the first line holding $1, in seconds
  local at; at=$(grep -m1 "$1" "$log" | awk '{print $1 " " $2}')
  [ -n "$at" ] && date -d "$at" +%s.%N
}
begun=$(stamp "Sleep timer started" || true)
ended=$(stamp "Termina" || true)
# The first tick comes 0.1 s after the start and each later one a second on, so a countdown of N
# seconds closes the game N - 0.9 s after it starts.
if [ -n "$begun" ] && [ -n "$ended" ]; then
  took=$(echo "$ended - $begun" | bc)
  countdown=$(printf 'countdown %d s: closed the game %.3f s after it started, %+.3f s from its due time (%d - 0.9 s)' \
    "$span" "$took" "$(echo "$took - ($span - 0.9)" | bc)" "$span")
else
  countdown="countdown ${span} s: did not $([ -n "$begun" ] && echo end || echo start) (see the log)"
fi
# Start-up noise (the sounds and narrations made, the compiler settling) is over by the fifth minute.
summary=$(awk -F'\t' -v code=$code -v sink="$(sed 's/ (.*//' <<<"$sink")" '
  NR == 1 { next }
  { rows++; cpu += $3; if ($4 > max) max = $4; if (rows == 1) first = $4; if (rows == 5) settled = $4; end = $4;
    under = $7; sinkUnder = $8; exc = $9 }
  END { printf "soak: %d min, exit code %d, sound %s; RSS %s MiB at minute 1, %s at minute 5, %s at the end, at most %s;" \
      " CPU %.1f%% of one core on average; %d audio underruns counted by the game, %d by the sound server; %d exceptions logged", \
      rows, code, sink, first, settled, end, max, rows ? cpu / rows : 0, under, sinkUnder, exc }' "$table")
echo "$summary; $countdown" | tee "$out/summary.txt"
cp "$log" "$out/mossling.log"
cp "$work/pulse.log" "$out/pulse.log" 2>/dev/null || true
if [ -n "${KEEP_WORK:-}" ]; then echo "kept $work"; else rm -rf "$work"; fi
