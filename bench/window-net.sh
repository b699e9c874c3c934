#!/usr/bin/env bash
# The real game window while the maker's services answer (the local stand-in, --bench-pictures):
# the catalogue comes 12 s after start, so a returning player's greeting card, its picture twice
# the usual size, arrives after start-up; then "More games" opens, whose banners and icons arrive
# while one of its pictures stalls and another is a 5 MB body trickling in.
# Usage: bench/window-net.sh. Prints the game's loop line for the time after start-up: the longest
# frame, and the bytes allocated on the loop thread. Needs a display ($DISPLAY, or Xvfb on :94)
# and sqlite3 (to lay a returning player's record before the start).
set -euo pipefail
cd "$(dirname "$0")/.."
command -v sqlite3 >/dev/null || { echo "needs sqlite3 (apt-get install sqlite3)" >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :94 -screen 0 1920x1080x24 >/dev/null 2>&1 & xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  export DISPLAY=:94
  sleep 1
fi
for p in src/Mossling.Desktop tools/Mossling.StandIn; do dotnet build -c Release "$p" -v q --nologo >/dev/null; done
work=$(mktemp -d)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
dotnet tools/Mossling.StandIn/bin/Release/net10.0/mossling-services.dll --port "$port" --slow 12 --stall 120 --bench-pictures >"$work/services.log" 2>&1 & services=$!
trap 'kill $services 2>/dev/null || true; kill ${xvfb:-} 2>/dev/null || true' EXIT
base=http://127.0.0.1:$port

# A returning player past the first feeding, today's gem taken: the card greets them.
mkdir -p "$work/data"
sqlite3 "$work/data/prefs.sqlite" \
  "CREATE TABLE prefs(key TEXT PRIMARY KEY, type TEXT NOT NULL, value);
   INSERT INTO prefs VALUES ('Save', 'string', '{\"Coins\":400,\"PrimeraVez\":true,\"Regalo\":true,\"MenuTip\":true,\"Day\":$(date +%-d)}'),
     ('CrossPromoTutorialDone', 'int', 1);"
# The game's first loop line comes 10 s after start: what follows is after start-up.
cat > "$work/net.txt" <<SCRIPT
wait-scene Selection 40
wait-object CloseCrossPromo 40
wait 1
click CloseCrossPromo
wait 1
click MoreGames
wait 6
quit
SCRIPT
env HOME=$work XDG_CACHE_HOME=$work/cache XDG_STATE_HOME=$work/state \
  dotnet src/Mossling.Desktop/bin/Release/net10.0/mossling.dll --data-dir "$work/data" \
  --services "$base" --script "$work/net.txt" >"$work/game.out" 2>&1 || { cat "$work/game.out" >&2; exit 1; }
echo "pictures asked for: $(grep -c . "$work/services.log" || true) lines of the stand-in's log"
grep -h "Loop:" "$work/state/mossling/mossling.log" | sed -n '2,$p' | sed 's/^[0-9-]* [0-9:.]* /after start-up: /'
if [ -n "${KEEP_WORK:-}" ]; then echo "kept $work"; else rm -rf "$work"; fi
