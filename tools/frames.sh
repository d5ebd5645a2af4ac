#!/usr/bin/env bash
# Plays every game scene of content/scenes in the game's window under a virtual display with --frame-stats and
# writes a table of frame times to OUT_DIR/frames.md (and prints it): every level (a scene built on the level
# template) twice, idle (the run started with a tap, then no input) and steered (the avatar dragged from lane to
# lane the whole run), and every other screen and popup as shown (popups over the main menu); the loading screen is
# the boot itself. Each run lasts FRAMES_SECONDS of game time (default 20), boot included, and its figures are the
# status line's: the median, 99th percentile and worst frame in milliseconds, and the median / p99 of each frame's
# update, draw and present (present holds the wait that paces the window at 60 fps). A p99 above 16.7 ms is marked
# with *. OUT_DIR also keeps each run's status line, log and input script. The samples of content-samples/ are not
# game screens and are left out. Needs what the README's set-up installs (the .NET SDK, xvfb, xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: tools/frames.sh OUT_DIR}"
seconds="${FRAMES_SECONDS:-20}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

# Xvfb and xauth, the built program and $work, a scratch folder removed at exit.
source tools/window-run.sh frames

# The run starts with a tap on the level's start overlay once the boot has shown the level.
start_at=3.0
table="$out/frames.md"
{
  echo "| scene | median | p99 | worst frame | update | draw | present |"
  echo "|---|---:|---:|---:|---:|---:|---:|"
} >"$table"
cat "$table"

failed=0

# One number of a status line: "field": value.
field() {
  sed -n "s/.*\"$2\":\([-0-9.eE]*\).*/\1/p" <<<"$1"
}

# play LABEL ARGS...: one run in the window, one row of the table.
play() {
  local label="$1"
  shift
  local file="${label// /-}"
  local code=0
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --no-build --project src/Glimmerfold -- \
      "$@" --status --frame-stats --data-dir "$work/data-$file" >"$out/$file.status" 2>"$out/$file.log" || code=$?
  local line
  line="$(grep '^{' "$out/$file.status" | tail -1 || true)"
  if [ -z "$line" ] || [ "$code" -ne 0 ]; then
    echo "frames: $label failed (exit $code); its log follows" >&2
    tail -20 "$out/$file.log" >&2
    failed=1
    [ -n "$line" ] || return 0
  fi

  local p99 mark=""
  p99="$(field "$line" frameMsP99)"
  if awk -v v="$p99" 'BEGIN { exit !(v > 16.7) }'; then
    mark="*"
  fi

  printf '| %s | %s | %s%s | %s | %s / %s | %s / %s | %s / %s |\n' "$label" \
    "$(field "$line" frameMsMedian)" "$p99" "$mark" "$(field "$line" frameMsMax)" \
    "$(field "$line" updateMsMedian)" "$(field "$line" updateMsP99)" \
    "$(field "$line" drawMsMedian)" "$(field "$line" drawMsP99)" \
    "$(field "$line" presentMsMedian)" "$(field "$line" presentMsP99)" | tee -a "$table"
}

for file in content/scenes/*.json; do
  scene="$(basename "$file" .json)"
  case "$scene" in
    # The boot scene holds only the managers and Restart only reboots: neither has a screen of its own.
    _PersistentScene|Restart) continue ;;
    LoadingScreen)
      play "LoadingScreen (the boot)" --seconds "$(awk -v s="$seconds" 'BEGIN { print (s < 1.5 ? s : 1.5) }')"
      continue ;;
  esac

  if grep -Eq '"template"[[:space:]]*:[[:space:]]*"level/Level"' "$file"; then
    idle="$out/$scene-idle.script"
    echo "$start_at click TapArea" >"$idle"
    play "$scene idle" --scene "$scene" --seconds "$seconds" --input-script "$idle"

    # Lane to lane and back, a second and a half each way, with a short rest between drags.
    steered="$out/$scene-steered.script"
    echo "$start_at click TapArea" >"$steered"
    awk -v from="$start_at" -v end="$seconds" -v s="$scene" 'BEGIN {
      t = from + 0.5; k = 0
      while (t + 1.5 < end - 0.5) {
        a = (k % 2 == 0) ? "LaneL" : "LaneR"; b = (k % 2 == 0) ? "LaneR" : "LaneL"
        printf "%.1f drag %s:PlayField/%s %s:PlayField/%s 1.5\n", t, s, a, s, b
        t += 1.7; k++
      }
    }' >>"$steered"
    play "$scene steered" --scene "$scene" --seconds "$seconds" --input-script "$steered"
    continue
  fi

  play "$scene" --scene "$scene" --seconds "$seconds"
done

echo "frames: the table is in $table"
exit $failed
