#!/usr/bin/env bash
# Remakes docs/pictures.png, the README's strip: levels 1, 3 and 6 half way through their fight and
# the win panel of level 1, each played by the autoplayer with a fixed frame step and seed, so the
# same build and content always give the same pictures. Each level is played headless first to
# learn how long its fight lasts. Needs a display (run it under xvfb-run -a) and ImageMagick.
# Usage: docs/pictures.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build app -c Release -v quiet -nologo >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# Each run starts from a fresh store: no coins or level from the run before.
app() { dotnet run -c Release --no-build --project app -- --data-dir "$(mktemp -d "$work/data.XXXXXX")" "$@"; }

# "won" or "lost", and the seconds from the level's start to its result panel.
result() { app --headless --autoplay --level "$1" --seed "$2" | sed -n 's/.*autoplay \([a-z]*\) level [0-9]* after \([0-9.]*\) s.*/\1 \2/p'; }
frame() { awk -v s="$1" -v k="$2" -v add="$3" 'BEGIN { printf "%d", s * k * 60 + add }'; }

# The panel opens after the close-up: 2 s of game time at a third of the speed (LevelCs), so the fight
# ends that long before it.
for level in 1 3 6; do
    read -r _ seconds <<<"$(result "$level" 1)"
    fight="$(awk -v s="$seconds" 'BEGIN { f = s - 2 / 0.3; print (f > 2 ? f : 2) }')"
    app --fixed-step --seed 1 --autoplay --level "$level" --frames "$(frame "$fight" 0.5 0)" --screenshot "$work/level$level.png"
done

# The first seed whose autoplayer wins level 1; half a second after its panel opens the backdrop
# has faded in, and the autoplayer has not tapped Next yet.
seed=0
for candidate in $(seq 1 20); do
    read -r outcome seconds <<<"$(result 1 "$candidate")"
    if [ "$outcome" = won ]; then seed=$candidate; break; fi
done
[ "$seed" -gt 0 ] || { echo "pictures: the autoplayer won level 1 with no seed of 1 to 20" >&2; exit 1; }
win="$(frame "$seconds" 1 32)"
app --fixed-step --seed "$seed" --autoplay --level 1 --frames "$win" --screenshot "$work/win.png"

convert "$work/level1.png" "$work/level3.png" "$work/level6.png" "$work/win.png" -resize 50% +append docs/pictures.png
echo "pictures: docs/pictures.png (levels 1, 3, 6 half way through, seed 1; the win panel of level 1, seed $seed, frame $win)"
