# Pieces the window benches share; sourced, with `work` set to a fresh folder first.
# A display, a sound sink, the release build, the script steps into the Panda's scene with its
# sounds, an evening clock and the game's start, all under $work (HOME, cache, state and data).

bench_pids=()
night=()
bench_stop_all() {
  local pid
  for pid in "${bench_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
}
trap bench_stop_all EXIT

# Uses $DISPLAY, or starts Xvfb on a free display (Xvfb picks it and writes its number).
bench_display() {
  if [ -z "${DISPLAY:-}" ]; then
    Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp >"$work/display" 2>/dev/null & bench_pids+=($!)
    for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
    export DISPLAY=:$(head -1 "$work/display")
  fi
}

# Sound for processes started with HOME=$work: a PulseAudio null sink, which takes samples at the
# real rate like a sound card (apt-get install pulseaudio); without PulseAudio an ALSA null device,
# which pulls samples as fast as a thread can make them and so costs a busy core. Extra arguments
# go to PulseAudio (a verbosity, say). Sets `sink` to what was found; PulseAudio logs to $work/pulse.log.
bench_sound() {
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/.asoundrc"
  sink="ALSA null device (unpaced)"
  if command -v pulseaudio >/dev/null; then
    mkdir -p "$work/run"
    export XDG_RUNTIME_DIR=$work/run
    HOME=$work pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --use-pid-file=no \
      -L module-null-sink -L "module-native-protocol-unix auth-anonymous=1" "$@" >"$work/pulse.log" 2>&1 & bench_pids+=($!)
    for _ in $(seq 50); do [ -S "$work/run/pulse/native" ] && break; sleep 0.1; done
    sink="PulseAudio null sink (paced)"
  fi
}

# Brings the release builds of the projects given up to date; NO_BUILD=1 plays them as they stand
# (while another bench runs on them, say: a build rewrites files a running game has mapped).
bench_build() {
  local p
  [ -z "${NO_BUILD:-}" ] || return 0
  for p in "$@"; do dotnet build -c Release "$p" -v q --nologo >/dev/null; done
}

# Writes to $1 the steps into the Panda's scene with its music, ambience and two extra sounds
# unlocked: the first-feeding tour is skipped, the welcome gift pays for the two sounds, and the
# tips card that ends the tour is closed first, as it blocks the controls behind it.
bench_panda_script() {
  cat > "$1" <<'SCRIPT'
wait-scene Selection 20
wait 1.5
click SkipTour
wait 0.6
click Play
wait 1.2
click GiftButton
wait 1
click OpenGift
wait 1
key Escape
wait 1
click BotonSeleccion
wait-scene AnimalScene 10
wait-object GotIt 30
click GotIt
wait 0.6
click ExtraSoundsToggle
wait 0.8
click ExtraSoundGems0
wait 0.5
click ExtraSoundGems1
SCRIPT
}

# Sets `night` to the environment of a game whose clock starts at $1 (HH:MM:SS) today, through
# libfaketime (apt-get install faketime) preloaded straight into the game: the faketime wrapper
# would stand between the measured process and the game. Faked whole, the steady clock too: with
# only the wall clock faked the frame wait loses its pace.
bench_evening() {
  night=(LD_PRELOAD=/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1 FAKETIME="@$(date +%F) $1")
}

# Starts the release game on the script $1 in the background, with `night` (if set) and the
# folders under $work; sets `game` to its process id. The log is $work/state/mossling/mossling.log.
bench_game() {
  env HOME="$work" XDG_CACHE_HOME="$work/cache" XDG_STATE_HOME="$work/state" "${night[@]}" \
    dotnet src/Mossling.Desktop/bin/Release/net10.0/mossling.dll --data-dir "$work/data" --script "$1" & game=$!
  bench_pids+=($game)
}
