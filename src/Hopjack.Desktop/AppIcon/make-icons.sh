#!/usr/bin/env bash
# Draws the game's icon and writes the three files the builds use (run from anywhere; needs
# Debian's imagemagick and icnsutils):
#   hopjack.png   256x256, the window's icon (built into the program)
#   hopjack.ico   16-256 px, the icon of Hopjack.exe
#   ../MacApp/Hopjack.icns  16-1024 px, the icon of the macOS app (Hopjack.app/Contents/Resources)
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A round creature in the game's yellow under the dashed aim arc, on a pastel sky tile.
convert -size 1024x1024 xc:none \
  -fill '#7cc3d6' -draw "roundrectangle 40,40 984,984 190,190" \
  -fill '#a9d9e6' -draw "ellipse 512,900 420,70 0,360" \
  -fill none -stroke '#ffffff' -strokewidth 34 -draw "stroke-dasharray 70 50 path 'M 170,760 Q 330,160 860,250'" \
  -stroke none -fill '#ff4d5e' -draw "circle 860,250 860,300" \
  -fill '#6aa9ba' -draw "ellipse 500,865 230,42 0,360" \
  -fill '#e08a12' -draw "circle 500,600 500,860" \
  -fill '#ffb52e' -draw "circle 488,588 488,828" \
  -fill '#ffc95c' -draw "ellipse 420,480 90,60 -30,360" \
  -fill '#ffffff' -draw "ellipse 420,560 56,70 0,360" -draw "ellipse 585,560 56,70 0,360" \
  -fill '#2b2b3a' -draw "ellipse 432,574 30,40 0,360" -draw "ellipse 597,574 30,40 0,360" \
  -fill '#ffffff' -draw "circle 442,560 442,572" -draw "circle 607,560 607,572" \
  -fill '#ff8fb0' -draw "ellipse 350,660 40,24 0,360" -draw "ellipse 660,660 40,24 0,360" \
  -fill none -stroke '#8f4d0c' -strokewidth 14 -draw "arc 460,650 550,720 20,160" \
  "$work/icon-1024.png"

for size in 16 32 128 256 512; do
  convert "$work/icon-1024.png" -resize "${size}x${size}" "$work/icon-$size.png"
done
cp "$work/icon-256.png" "$here/hopjack.png"
convert "$work/icon-1024.png" -define icon:auto-resize=256,64,48,32,24,16 "$here/hopjack.ico"
png2icns "$here/../MacApp/Hopjack.icns" "$work"/icon-{16,32,128,256,512,1024}.png >/dev/null
