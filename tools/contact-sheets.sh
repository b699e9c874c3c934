#!/usr/bin/env bash
# Walks the real game through every screen and popup under Xvfb, at each size, and lays the
# screenshots of each size out on one contact sheet. A tool for looking, not a test.
#
#   tools/contact-sheets.sh [--out DIR] [--sizes LIST] [--walks LIST]
#
# Each walk is tools/contact-sheets/NN-name.script (the game's --script steps), started on a fresh
# data folder written as its "# seed: STATE" line says. Needs what .ci/run installs (Xvfb, Mesa,
# fonts) and the .NET SDK.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"

out="$root/contact-sheets-out"
sizes="540x960 1920x1080-fullscreen 3840x2160"
walks=""
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --sizes) sizes="$2"; shift 2 ;;
    --walks) walks="$2"; shift 2 ;;
    -h|--help)
      sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'
      echo "Sizes: WxH for a window of that size, WxH-fullscreen for a screen of that size covered"
      echo "(default: $sizes). Walks: names or numbers of the scripts (default: all)."
      exit 0 ;;
    *) echo "contact-sheets: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out="$(cd "$out" && pwd)"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
echo "Building the game and the sheet tool..."
dotnet build -c Release --nologo -v q "$root/src/Mossling.Desktop" >/dev/null
dotnet build -c Release --nologo -v q "$root/tools/Mossling.ContactSheet" >/dev/null
game="$root/src/Mossling.Desktop/bin/Release/net10.0/mossling.dll"
tool="$root/tools/Mossling.ContactSheet/bin/Release/net10.0/mossling-contact-sheet.dll"

xvfb_pid=""
stop_display() {
  if [ -n "$xvfb_pid" ]; then
    kill "$xvfb_pid" 2>/dev/null || true
    wait "$xvfb_pid" 2>/dev/null || true
    xvfb_pid=""
  fi
}
trap stop_display EXIT
# A stop (Ctrl+C, kill) still takes the display down.
trap 'exit 130' INT TERM

# A private display of the given size on the first free number from 90.
start_display() {
  local n=90
  while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 "${1}x24" -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do
    [ -e "/tmp/.X11-unix/X$n" ] && break
    sleep 0.1
  done
  display=":$n"
}

# Whether --walks names this walk: "05-scene", "05", "5" and "scene" all name 05-scene.
wanted() {
  local number="${1%%-*}" word
  for word in $walks; do
    case "$word" in
      "$1" | "$number" | "${1#*-}" | "$((10#$number))") return 0 ;;
    esac
  done
  return 1
}

# The player's own cache (rebuildable): sounds and art rendered once there serve every walk.
cache="${XDG_CACHE_HOME:-$HOME/.cache}"
mkdir -p "$cache"
failed=0
for size in $sizes; do
  screen="${size%-fullscreen}"
  flags=(--size "$screen")
  if [ "$size" != "$screen" ]; then
    flags=(--fullscreen)
  elif [ "${screen#*x}" -le 1000 ]; then
    # A small window on a screen tall enough for it whole.
    screen="1280x1024"
  fi
  start_display "$screen"
  shots="$out/$size"
  for script in "$root"/tools/contact-sheets/*.script; do
    name="$(basename "$script" .script)"
    if [ -n "$walks" ] && ! wanted "$name"; then
      continue
    fi
    seed="$(sed -n 's/^# seed: *//p' "$script" | head -n 1)"
    run="$out/.runs/$size/$name"
    rm -rf "$run" "$shots/$name"
    mkdir -p "$run/home" "$shots/$name"
    printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$run/home/.asoundrc"
    dotnet "$tool" seed "$run/data" "${seed:-fresh}"
    echo "$size $name ($seed)..."
    # Screenshot paths in the scripts are relative: they land in the walk's own folder.
    if ! (cd "$shots/$name" && HOME="$run/home" XDG_CACHE_HOME="$cache" XDG_STATE_HOME="$run/state" \
          XDG_DATA_HOME="$run/share" DISPLAY="$display" timeout 300 \
          dotnet "$game" --data-dir "$run/data" --script "$script" "${flags[@]}" >"$run/stdout" 2>"$run/stderr"); then
      failed=$((failed + 1))
      echo "  the walk stopped early: $(tail -n 1 "$run/stderr") (log: $run/state/mossling/mossling.log)"
    fi
  done
  stop_display
  dotnet "$tool" sheet "$shots" "$out/sheet-$size.png" "Mossling at $size"
done
echo "Sheets in $out ($failed walks stopped early)"
