#!/usr/bin/env bash
# Draws LocalServer's lobby banner pictures (title, colours, the event's name, an illustration) into
# src/LocalServer/data/content/images. Needs ImageMagick and a Hangul font (fonts-nanum).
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
banner banner_promotion.png '#E46434' '#C04C24' '신규 이벤트' '새 소식을 확인하세요' "$gift"
banner banner_refill.png '#B444C4' '#94349E' '충전 이벤트' '머니 충전 혜택' "$coins"
banner banner_goldcar.png '#E8B020' '#B07C10' '황금마차' '경품 응모' "$cart"
