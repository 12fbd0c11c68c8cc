#!/usr/bin/env bash
# Draws LocalServer's lobby banner pictures (title, colours, the event's name, an illustration) and the
# family games' pictures into src/LocalServer/data/content/images. Needs ImageMagick and a Hangul font (fonts-nanum).
# The pictures are committed; run this again only to change them.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/src/LocalServer/data/content/images"
mkdir -p "$out"
bold=$(fc-list ':lang=ko' file | grep -m1 -E 'NanumSquareB|NanumGothicBold|NanumBarunGothicBold' | cut -d: -f1)
regular=$(fc-list ':lang=ko' file | grep -m1 -E 'NanumSquareR|NanumGothic\.ttf|NanumBarunGothic\.ttf' | cut -d: -f1)

# name, top colour, bottom colour, title, the event's name, the illustration (drawing primitives in
# the right-hand 70 pixels)
banner() {
  convert -size 240x136 "gradient:$2-$3" \
    -fill none -stroke '#FFFFFF80' -strokewidth 3 -draw 'roundrectangle 4,4 235,131 14,14' \
    -stroke none -fill '#FFFFFF30' -draw 'circle 205,30 235,30' -draw 'circle 28,118 48,118' \
    -fill '#FFFFFF40' -draw 'circle 198,70 232,70' \
    -stroke '#00000050' -strokewidth 1 -draw "$6" \
    -font "$bold" -pointsize 28 -fill white -stroke '#00000070' -strokewidth 1 -gravity west -annotate +14-16 "$4" \
    -stroke none -font "$regular" -pointsize 15 -fill '#FFF6C8' -annotate +15+24 "$5" \
    -strip "PNG24:$out/$1"
}

calendar="fill white roundrectangle 170,44 226,98 6,6 fill #E53935 roundrectangle 170,44 226,60 6,6
  circle 184,74 187,74 fill #90A4AE circle 198,74 201,74 circle 212,74 215,74 circle 184,87 187,87 circle 198,87 201,87
  fill #1E88E5 circle 212,87 215,87 fill #5D4037 roundrectangle 180,38 184,50 2,2 roundrectangle 212,38 216,50 2,2"
friends="fill #FFCC80 circle 186,60 186,72 fill #1E88E5 ellipse 186,98 17,16 180,360
  fill #FFE0B2 circle 210,64 210,75 fill #E91E63 ellipse 210,100 16,15 180,360
  fill #FFEB3B polygon 198,28 202,38 213,38 204,44 207,54 198,48 189,54 192,44 183,38 194,38"
gift="fill #E53935 rectangle 172,62 224,100 fill #EF5350 rectangle 168,52 228,64
  fill #FFD54F rectangle 194,52 202,100 ellipse 189,46 10,6 0,360 ellipse 207,46 10,6 0,360 fill #FFB300 circle 198,48 198,53"
coins="fill #FFD54F ellipse 188,98 20,7 0,360 ellipse 188,90 20,7 0,360 ellipse 188,82 20,7 0,360
  ellipse 214,98 16,6 0,360 ellipse 214,91 16,6 0,360 fill #FFEE58 circle 206,58 206,76 fill #F9A825 rectangle 201,53 211,63"
cart="fill #FFD54F roundrectangle 166,50 228,86 6,6 fill #FFF59D rectangle 174,56 194,72 rectangle 200,56 220,72
  fill #6D4C41 circle 180,94 180,104 circle 214,94 214,104 fill #FFCA28 circle 180,94 180,98 circle 214,94 214,98
  fill #E53935 polygon 190,50 197,36 204,50"

banner banner_weekend.png '#3294E4' '#2C86D6' '주말 특별' '주말 특별 이벤트' "$calendar"
banner banner_friends.png '#44B464' '#34944E' '친구 초대' '친구 초대 이벤트' "$friends"
banner banner_refill.png '#B444C4' '#94349E' '충전 이벤트' '머니 충전 혜택' "$coins"

# The event list's tiles: a picture as wide as a tile and as tall as the big one, shown at its own size
# and cut to the smaller tiles around its middle; the illustration stands above the middle, clear of the
# lines the tile writes at its lower edge. No words: the tile writes the event's name and memo over its
# lower edge, which is darker for them.
# name, top colour, bottom colour, the illustration (the banners' primitives, centred on 198,70)
tile() {
  convert -size 534x612 "gradient:$2-$3" \
    -stroke none -fill '#FFFFFF24' -draw 'circle 267,262 267,392' -draw 'circle 470,90 530,90' -draw 'circle 60,520 110,520' \
    -fill '#FFFFFF38' -draw 'circle 150,230 150,262' -draw 'circle 400,400 400,422' \
    -stroke '#00000050' -strokewidth 1 -draw "push graphic-context translate 267,262 scale 2.4,2.4 translate -198,-70 $4 pop graphic-context" \
    \( -size 534x612 gradient:'#00000000-#00000000' -fill '#00000060' -draw 'rectangle 0,480 534,612' -blur 0x24 \) -composite \
    -strip "PNG24:$out/$1"
}

tile banner_promotion.png '#E46434' '#C04C24' "$gift"
tile banner_goldcar.png '#E8B020' '#B07C10' "$cart"

# The family games' pictures: the game's name over a fan of hwatu cards.
# name, width, height, top colour, bottom colour, title, subtitle
card() { # x, y, degrees, face colour
  echo "push graphic-context translate $1,$2 rotate $3 fill #3E2723 roundrectangle -29,-45 29,45 6,6 fill #FFF8E1 roundrectangle -26,-42 26,42 5,5
    fill $4 roundrectangle -21,-37 21,37 3,3 fill #FFF8E1 circle 0,-12 0,2 fill #FFFFFF80 polygon -21,37 21,10 21,37 pop graphic-context"
}
family() {
  local w=$2 h=$3 cx=$(( $2 / 2 )) cy=$(( $3 * 62 / 100 ))
  convert -size "${w}x${h}" "gradient:$4-$5" \
    -fill none -stroke '#FFFFFF80' -strokewidth 3 -draw "roundrectangle 4,4 $((w - 5)),$((h - 5)) 14,14" \
    -stroke none -fill '#FFFFFF28' -draw "circle $cx,$cy $((cx + h / 3)),$cy" -draw "circle $((w - 30)),30 $((w - 4)),30" \
    -stroke '#00000040' -strokewidth 1 \
    -draw "$(card $((cx - 48)) $((cy + 6)) -18 '#C62828') $(card "$cx" "$cy" 0 '#2E7D32') $(card $((cx + 48)) $((cy + 6)) 18 '#1565C0')" \
    -stroke none -fill '#FFEB3B' -draw "polygon $((cx + 70)),$((cy - 70)) $((cx + 75)),$((cy - 58)) $((cx + 88)),$((cy - 58)) $((cx + 78)),$((cy - 50)) $((cx + 82)),$((cy - 37)) $((cx + 70)),$((cy - 45)) $((cx + 58)),$((cy - 37)) $((cx + 62)),$((cy - 50)) $((cx + 52)),$((cy - 58)) $((cx + 65)),$((cy - 58))" \
    -font "$bold" -pointsize 34 -fill white -stroke '#00000070' -strokewidth 1 -gravity north -annotate +0+16 "$6" \
    -stroke none -font "$regular" -pointsize 17 -fill '#FFF6C8' -annotate +0+58 "$7" \
    -strip "PNG24:$out/$1"
}

family family_gostop.png 296 240 '#2E9E5B' '#1B6B3A' '고스톱' '친구들과 함께하는 고스톱'
family family_sutda.png 296 240 '#5A5FCF' '#343894' '섯다' '짜릿한 섯다 한판'
family family_more.png 304 424 '#E46434' '#A8401C' '더 많은 게임' ''
