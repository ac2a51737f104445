#!/bin/sh
# One picture of every end card's text in OUT_DIR, each labelled with its race, to read the knock-out causes at a glance.
# usage: cards.sh OUT_DIR [PICTURE]
set -eu
out=$1; pic=${2:-$out/cards.png}
tmp=$(mktemp -d)
for card in "$out"/*-card.png; do
  name=$(basename "$card" -card.png)
  convert "$card" -crop 480x230+135+480 +repage "$tmp/$name.png"
done
montage -label '%t' "$tmp"/*.png -tile 4x -geometry 480x230+4+4 -pointsize 18 "$pic"
rm -rf "$tmp"
echo "$pic"
