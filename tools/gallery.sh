#!/usr/bin/env bash
# Renders every game scene of content/scenes in the game's window under a virtual display and writes one PNG per
# scene to OUT_DIR, for reviewing the look (the samples of content-samples/ are not game screens and are left out).
# Popups are shot over the main menu (the boot opens a popup asked for with
# --scene over the menu). Needs what the README's set-up installs (the .NET SDK, xvfb, xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: tools/gallery.sh OUT_DIR}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

# Xvfb and xauth, the built program and $work, a scratch folder removed at exit.
source tools/window-run.sh gallery

failed=0
for file in content/scenes/*.json; do
  scene="$(basename "$file" .json)"
  # The boot scene holds only the managers and Restart only reboots: neither has a screen of its own.
  case "$scene" in _PersistentScene|Restart) continue ;; esac
  args=(--scene "$scene" --seconds 4)
  if [ "$scene" = "LoadingScreen" ]; then
    args=(--seconds 1)
  fi
  # The debug popup opens only with the developer setting on.
  if [ "$scene" = "DebugPopup" ]; then
    args+=(--dev)
  fi
  if xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --no-build --project src/Glimmerfold -- \
      "${args[@]}" --screenshot "$out/$scene.png" --data-dir "$work/data-$scene" >"$work/$scene.log" 2>&1 \
      && [ -f "$out/$scene.png" ]; then
    echo "$out/$scene.png"
  else
    echo "gallery: $scene failed; its log follows" >&2
    tail -20 "$work/$scene.log" >&2
    failed=1
  fi
done
exit $failed
