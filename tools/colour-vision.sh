#!/bin/sh
# Shows a screenshot as players with red-green colour blindness see it, to check that nothing
# the game says rests on colour alone. Writes IN-deuteranopia.png and IN-protanopia.png beside
# IN. Uses the full-severity dichromacy matrices of Machado, Oliveira and Fernandes (2009),
# applied in linear light. Needs ImageMagick (Debian: apt-get install imagemagick).
#   tools/colour-vision.sh shot.png
set -eu
in=$1
base=${in%.png}
im=$(command -v magick || echo /usr/bin/convert)
"$im" "$in" -colorspace RGB -color-matrix \
  "0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881" \
  -colorspace sRGB "$base-deuteranopia.png"
"$im" "$in" -colorspace RGB -color-matrix \
  "0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998" \
  -colorspace sRGB "$base-protanopia.png"
echo "$base-deuteranopia.png $base-protanopia.png"
