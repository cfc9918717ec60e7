#!/usr/bin/env bash
# Makes the pictures of the README's Screenshots section in docs/screenshots/: the start menu of
# level 2, and play, a hand-over and the finish panel of level 1 as the autoplay bot plays it, at
# four window shapes (9:16, 3:4, 16:9, 21:9), under a virtual display.
# The window runs in real time, and how fast its frames come depends on the machine, so the moments
# are not picked by frame number: while the bot plays, the window is grabbed a few times a second
# (ImageMagick's import) beside the count of debug lines the game has printed (--verbose); the
# first "Change camera state to RepairingCamera" is the first hand-over, and the last grabs that
# show NEXT (read by tesseract) hold the finish panel. Look at the pictures all the same.
# Needs: xvfb-run, xdotool, ImageMagick, tesseract. Usage: bash tools/screenshots.sh [FOLDER]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots}
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build src/Mendland.Desktop -c Release -nologo -v quiet >/dev/null
bin=$PWD/src/Mendland.Desktop/bin/Release/net10.0/mendland
home=$(mktemp -d)
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$home/.asoundrc"
work=$(mktemp -d)

# One level played by the bot in a window of size $1, grabbed into $2 as NNNN-LINES.png.
grab_level() {
  local size=$1 grabs=$2 data
  data=$(mktemp -d)
  HOME="$home" xvfb-run -a -s "-screen 0 2600x1400x24 -noreset" bash -c '
    bin=$1 data=$2 size=$3 grabs=$4
    "$bin" --data-dir "$data" --window "$size" --autoplay --levels 1 --verbose > "$grabs/out" 2>/dev/null &
    game=$!
    window=""
    while [ -z "$window" ] && kill -0 "$game" 2>/dev/null; do
      window=$(xdotool search --all --pid "$game" --name "^Mendland\$" 2>/dev/null | head -1 || true)
      sleep 0.2
    done
    sleep 1
    n=0
    while kill -0 "$game" 2>/dev/null; do
      lines=$(wc -l < "$grabs/out")
      timeout 5 import -window "$window" -quality 10 "$grabs/$(printf %04d "$n")-$lines.png" 2>/dev/null || true
      n=$((n + 1))
      sleep 0.15
    done
    wait "$game"
  ' _ "$bin" "$data" "$size" "$grabs"
  rm -rf "$data"
}

shows_next() {
  convert "$1" -fuzz 10% -fill black -opaque white -fill white +opaque black "$work/bw.png"
  tesseract "$work/bw.png" - --psm 11 2>/dev/null | grep -q "NEXT"
}

for shape in "9x16 540x960" "3x4 960x1280" "16x9 1280x720" "21x9 2520x1080"; do
  read -r tag size <<<"$shape"
  data=$(mktemp -d)
  printf '%s\n' '{"Level":2,"Money":120,"FTUE":1,"Sound":1,"Vibrate":1}' > "$data/settings.json"
  HOME="$home" xvfb-run -a -s "-screen 0 2600x1400x24 -noreset" "$bin" --data-dir "$data" --window "$size" \
    --frames 90 --screenshot "$out/menu-$tag.png" >/dev/null 2>&1
  rm -rf "$data"

  grabs="$work/$tag"
  mkdir -p "$grabs"
  grab_level "$size" "$grabs"
  mapfile -t all < <(ls "$grabs"/*.png | sort)
  first=-1
  for i in "${!all[@]}"; do
    case "${all[$i]}" in *-0.png) ;; *) first=$i; break ;; esac
  done
  # Play: a second and a half before the first hand-over; the hand-over: a second into it.
  per_second=6
  cp "${all[$((first - per_second * 3 / 2))]}" "$out/play-$tag.png"
  cp "${all[$((first + per_second))]}" "$out/handover-$tag.png"
  finish=""
  for ((i = ${#all[@]} - 1; i >= 0 && i >= ${#all[@]} - 40; i--)); do
    if shows_next "${all[$i]}"; then finish=${all[$i]}; break; fi
  done
  if [ -z "$finish" ]; then
    echo "screenshots: no grab at $size shows the finish panel" >&2
    exit 1
  fi
  cp "$finish" "$out/finish-$tag.png"
  echo "$tag: menu, play, handover, finish"
done
rm -rf "$home" "$work"
