# Sourced by the window benches: a display, a work folder and a paced sound sink, and the Release
# builds of the game and the bare window. Sets $work and $sink; without $DISPLAY it starts Xvfb on a
# free display (Xvfb picks it). Xvfb and PulseAudio are stopped when the bench exits.
work=$(mktemp -d)
if [ -z "${DISPLAY:-}" ]; then
  Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp >"$work/display" 2>/dev/null & xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=:$(head -1 "$work/display")
fi
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/.asoundrc"
sink="ALSA null device (unpaced)"
if command -v pulseaudio >/dev/null; then
  mkdir -p "$work/run"
  export XDG_RUNTIME_DIR=$work/run
  HOME=$work pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --use-pid-file=no \
    -L module-null-sink -L "module-native-protocol-unix auth-anonymous=1" >"$work/pulse.log" 2>&1 & pulse=$!
  trap 'kill $pulse 2>/dev/null || true; kill ${xvfb:-} 2>/dev/null || true' EXIT
  for _ in $(seq 50); do [ -S "$work/run/pulse/native" ] && break; sleep 0.1; done
  sink="PulseAudio null sink (paced)"
fi
for p in src/Mossling.Desktop bench/Mossling.Bench.BareWindow; do dotnet build -c Release "$p" -v q --nologo >/dev/null; done
