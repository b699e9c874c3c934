#!/usr/bin/env bash
# Start-up cost of the real game beside a bare Raylib window opened and closed, in one run.
# Usage: bench/startup.sh [runs] [--also DLL]   (default 5 runs; medians are reported)
# --also DLL measures another build of the game (say, an older one) the same way in the same run.
# Three cases, each started afresh with a new data folder (a first run, which goes to the hub):
#   bare   the bare window tool, opened and closed at once (the floor);
#   warm   the game with a cache a full earlier run filled (sounds and art);
#   empty  the game with an empty cache (it renders the hub's sounds and draws the art as it goes);
#   installed-warm, installed-empty  the same with the game as `dotnet publish` installs it (its own
#          runtime, the code precompiled), started by its own binary.
# For each: the wall time from the command to the hub taking input (the game's "Start-up:" log
# line, timed from the process's start), the whole process's wall time (it quits at the hub), its
# CPU time (user + sys) and its peak resident memory (/usr/bin/time). The splash and loading routines
# ask for 3.32 s of waits of their own (logo 1.4 s; 0.6 + 0.1 s; ten physics steps shrinking the
# logo and ten fading the colour, 0.2 s each; 0.6 s; the loading screen's 0.2 s): the "over the
# waits" column is what the game adds to them.
# Needs a display: uses $DISPLAY, or starts Xvfb on a free one. Sound goes to a PulseAudio null sink
# (apt-get install pulseaudio), which takes samples at the real rate; without it an ALSA null device
# spins a core on both sides and the CPU figures mean little.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=5 also=
while [ $# -gt 0 ]; do
  case $1 in
    --also) also=$(realpath "${2:?--also needs a mossling.dll}"); shift ;;
    *[!0-9]*|''|0) echo "usage: bench/startup.sh [runs] [--also DLL]" >&2; exit 2 ;;
    *) runs=$1 ;;
  esac
  shift
done
waits=3.32
work=$(mktemp -d)
. bench/window-env.sh
bench_display
bench_sound
bench_build src/Mossling.Desktop bench/Mossling.Bench.BareWindow
game=src/Mossling.Desktop/bin/Release/net10.0/mossling.dll
dotnet publish src/Mossling.Desktop -c Release -r linux-x64 --self-contained -o "$work/installed" -v q --nologo >/dev/null
installed=$work/installed/mossling
bare=bench/Mossling.Bench.BareWindow/bin/Release/net10.0/Mossling.Bench.BareWindow.dll
# A moment at the hub after it opens: its first frame may wait for the next calm frame's turn.
printf 'wait-scene Selection 60\nwait 0.5\nquit\n' > "$work/hub.txt"

# One start of a game build with a cache folder; prints "to-input wall cpu rss-MiB exit-code"
# (to-input is nan for a build that does not log it).
game_run() { # dll cache-folder run-name
  local dir=$work/$3
  mkdir -p "$dir"
  env HOME=$work XDG_CACHE_HOME=$2 XDG_STATE_HOME=$dir/state XDG_DATA_HOME=$dir/xdg \
    /usr/bin/time -f '%e %U %S %M %x' -o "$dir/time" \
    $([[ $1 == *.dll ]] && echo dotnet) "$1" --data-dir "$dir/data" --script "$work/hub.txt" >/dev/null 2>"$dir/stderr" || true
  local input
  input=$(grep -ho 'takes input [0-9.]*' "$dir/state/mossling/mossling.log" | awk '{print $3}' | head -1 || true)
  tail -1 "$dir/time" | awk -v input="${input:-nan}" '{printf "%s %s %.2f %.0f %s\n", input, $1, $2 + $3, $4 / 1024, $5}'
  if ! tail -1 "$dir/time" | grep -q ' 0$'; then sed 's/^/  /' "$dir/stderr" >> "$work/failures"; fi
}

bare_run() {
  /usr/bin/time -f '%e %U %S %M %x' -o "$work/bare.time" env HOME=$work dotnet "$bare" 0 60 >/dev/null 2>&1 || true
  tail -1 "$work/bare.time" | awk '{printf "nan %s %.2f %.0f %s\n", $1, $2 + $3, $4 / 1024, $5}'
}

# The warm cache: one full run until every sound is rendered, the hub's art drawn on the way.
mkdir -p "$work/warm-cache" "$work/fill"
env HOME=$work XDG_CACHE_HOME=$work/warm-cache XDG_STATE_HOME=$work/fill/state XDG_DATA_HOME=$work/fill/xdg \
  dotnet "$game" --data-dir "$work/fill/data" --quit-after 300 >/dev/null 2>&1 & filler=$!
for _ in $(seq 600); do
  grep -q 'Sounds ready' "$work/fill/state/mossling/mossling.log" 2>/dev/null && grep -q 'Start-up:' "$work/fill/state/mossling/mossling.log" && break
  sleep 0.5
done
sleep 2
kill -TERM $filler 2>/dev/null || true; wait $filler 2>/dev/null || true
# The installed game keeps its own copy: each start notes in the cache what its code compiled.
cp -r "$work/warm-cache" "$work/installed-warm-cache"

# Interleaved, so a burst of load on the machine falls on all three cases alike.
for i in $(seq "$runs"); do
  bare_run >> "$work/bare.rows"
  game_run "$game" "$work/warm-cache" "warm$i" >> "$work/warm.rows"
  game_run "$game" "$work/empty-cache" "empty$i" >> "$work/empty.rows"
  rm -rf "$work/empty-cache"
  game_run "$installed" "$work/installed-warm-cache" "installed-warm$i" >> "$work/installed-warm.rows"
  game_run "$installed" "$work/empty-cache" "installed-empty$i" >> "$work/installed-empty.rows"
  rm -rf "$work/empty-cache"
  if [ -n "$also" ]; then
    game_run "$also" "$work/warm-cache" "also-warm$i" >> "$work/also-warm.rows"
    game_run "$also" "$work/empty-cache" "also-empty$i" >> "$work/also-empty.rows"
    rm -rf "$work/empty-cache"
  fi
done
cases=(bare warm empty installed-warm installed-empty)
if [ -n "$also" ]; then cases+=(also-warm also-empty); fi

median() { # column file: over the runs that ended well
  awk -v c="$1" '$5 == 0 {print $c}' "$2" | sort -g | awk '{v[NR]=$1} END {if (NR % 2) print v[(NR+1)/2]; else printf "%.3f\n", (v[NR/2]+v[NR/2+1])/2}'
}
echo "sound: $sink; $runs runs each, medians; load average $(cut -d' ' -f1-3 /proc/loadavg)"
if [ -n "$also" ]; then echo "also: $also"; fi
printf '%-15s %10s %12s %10s %9s %9s %7s\n' case to-input over-waits wall cpu peak failed
declare -A wall cpu rss
for c in "${cases[@]}"; do
  rows=$work/$c.rows
  input=$(median 1 "$rows"); wall[$c]=$(median 2 "$rows"); cpu[$c]=$(median 3 "$rows"); rss[$c]=$(median 4 "$rows")
  over=-
  if [ "$input" = nan ]; then input=-; else over=$(echo "$input - $waits" | bc); fi
  printf '%-15s %9ss %11ss %9ss %8ss %6sMiB %7s\n' "$c" "$input" "$over" "${wall[$c]}" "${cpu[$c]}" "${rss[$c]}" "$(awk '$5 != 0' "$rows" | wc -l)"
done
for c in "${cases[@]:1}"; do
  echo "$c / bare: wall $(echo "scale=1; ${wall[$c]} / ${wall[bare]}" | bc)x, cpu $(echo "scale=1; ${cpu[$c]} / ${cpu[bare]}" | bc)x, peak $(echo "scale=1; ${rss[$c]} / ${rss[bare]}" | bc)x"
done
grep -h 'Start-up:' "$work"/warm*/state/mossling/mossling.log | tail -1 | sed 's/^[0-9-]* [0-9:.]* /last warm start: /' || true
grep -h 'Start-up:' "$work"/installed-warm*/state/mossling/mossling.log | tail -1 | sed 's/^[0-9-]* [0-9:.]* /last installed warm start: /' || true
grep -h 'Start-up:' "$work"/empty*/state/mossling/mossling.log | tail -1 | sed 's/^[0-9-]* [0-9:.]* /last empty start: /' || true
if [ -s "$work/failures" ]; then echo "failed runs said:"; sort -u "$work/failures"; fi
if [ -n "${KEEP_WORK:-}" ]; then echo "kept $work"; else rm -rf "$work"; fi
