#!/usr/bin/env bash
# Plays every level of the level table (content/tables/levels/LevelDB.json) headless with --autoplay over SEEDS fixed
# seeds (1 to SEEDS, default 20), each seed twice: with the level's bot, and idle (the overlay tapped, then nobody
# touches the screen). The runs go in parallel processes, BALANCE_JOBS at a time (default: one per core). Then it
# prints the balance table (and writes it to OUT_FILE when given): a row per level with its kind, the bot's win
# rate, median and 90th-percentile time to win, the idle outcome, the stars and coins the bot's runs earned, and
# whether the level sits inside the band its table entry declares. A level whose kind no bot plays yet says so in
# its row. Exits 0 once every run has ended with a status line, whatever the figures; 1 when a run failed (its log
# is shown). Usage: tools/balance.sh [SEEDS] [OUT_FILE]
set -euo pipefail
cd "$(dirname "$0")/.."
seeds="${1:-20}"
out="${2:-}"
jobs="${BALANCE_JOBS:-$(nproc)}"
case "$seeds" in
  '' | *[!0-9]* | 0) echo "balance: SEEDS must be a whole number above 0, not \"$seeds\"" >&2; exit 2 ;;
esac

dotnet build src/Glimmerfold -c Release -nologo -v quiet >/dev/null
program="src/Glimmerfold/bin/Release/net10.0/Glimmerfold.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

levels="$(sed -n 's/.*"sceneName": *"\([^"]*\)".*/\1/p' content/tables/levels/LevelDB.json)"
if [ -z "$levels" ]; then
  echo "balance: the level table lists no level" >&2
  exit 1
fi

# One line per run: scene, seed, mode.
for scene in $levels; do
  for seed in $(seq 1 "$seeds"); do
    echo "$scene $seed bot"
    echo "$scene $seed idle"
  done
done >"$work/runs"

# A run's own data folder and no contact with a token service: each run is a fresh player, and nothing outside
# the game can change what it does. The bound is far beyond the autoplay's own limit; the end panel ends the run.
run_one() {
  local scene="$1" seed="$2" mode="$3" name="$1.$2.$3"
  local idle=()
  [ "$mode" = idle ] && idle=(--idle)
  if ! GLIMMERFOLD_GAME_DONT_CONTACT_SERVER=true dotnet "$program" --headless --autoplay "${idle[@]}" \
      --scene "$scene" --seed "$seed" --seconds 400 --status --data-dir "$work/data/$name" \
      >"$work/status/$name.status" 2>"$work/logs/$name.log" \
      || ! grep -q '"autoplay"' "$work/status/$name.status"; then
    echo "balance: $scene seed $seed $mode failed; its log ends:" >&2
    tail -15 "$work/logs/$name.log" >&2
    return 1
  fi
}
export -f run_one
export program work
mkdir -p "$work/status" "$work/logs" "$work/data"

failed=0
xargs -P "$jobs" -L 1 bash -c 'run_one "$@"' _ <"$work/runs" || failed=1

table="$work/balance.md"
dotnet "$program" --balance-table "$work/status" >"$table"
cat "$table"
if [ -n "$out" ]; then
  cp "$table" "$out"
fi

exit "$failed"
