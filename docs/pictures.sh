#!/usr/bin/env bash
# Remakes docs/pictures.png, the README's strip: levels 1, 3 and 6 ten seconds into the fight and
# the win panel of level 1, each played by the autoplayer with a fixed frame step and seed, so the
# same build and content always give the same pictures. Needs a display (run it under xvfb-run -a)
# and ImageMagick. Usage: docs/pictures.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build app -c Release -v quiet -nologo >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
app() { dotnet run -c Release --no-build --project app -- --data-dir "$work/data-$RANDOM" "$@"; }

for level in 1 3 6; do
    app --fixed-step --seed 1 --autoplay --level "$level" --frames 600 --screenshot "$work/level$level.png"
done

# The first seed whose autoplayer wins level 1, played headless first to learn when the panel
# opens; half a second later its backdrop has faded in, before the autoplayer taps Next.
for seed in $(seq 1 20); do
    result="$(app --headless --autoplay --level 1 --seed "$seed" | grep -o 'autoplay [a-z]* level 1 after [0-9.]* s' || true)"
    case "$result" in "autoplay won "*) break ;; esac
    result=""
done
[ -n "$result" ] || { echo "pictures: the autoplayer won level 1 with no seed of 1 to 20" >&2; exit 1; }
seconds="$(sed 's/.* after \([0-9.]*\) s/\1/' <<<"$result")"
frames="$(awk -v s="$seconds" 'BEGIN { printf "%d", s * 60 + 32 }')"
app --fixed-step --seed "$seed" --autoplay --level 1 --frames "$frames" --screenshot "$work/win.png"

convert "$work/level1.png" "$work/level3.png" "$work/level6.png" "$work/win.png" -resize 50% +append docs/pictures.png
echo "pictures: docs/pictures.png (levels 1, 3, 6 at 10 s, seed 1; the win panel of level 1, seed $seed, frame $frames)"
