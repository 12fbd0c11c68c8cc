#!/usr/bin/env bash
# Draws LocalServer's lobby banner pictures (title, colours, the event's name) into
# src/LocalServer/data/content/images. Needs ImageMagick and a Hangul font (fonts-nanum).
# The pictures are committed; run this again only to change them.
set -euo pipefail
out="$(cd "$(dirname "$0")/../.." && pwd)/src/LocalServer/data/content/images"
mkdir -p "$out"
bold=$(fc-list ':lang=ko' file | grep -m1 -E 'NanumSquareB|NanumGothicBold|NanumBarunGothicBold' | cut -d: -f1)
regular=$(fc-list ':lang=ko' file | grep -m1 -E 'NanumSquareR|NanumGothic\.ttf|NanumBarunGothic\.ttf' | cut -d: -f1)

# name, top colour, bottom colour, title, the event's name
banner() {
  convert -size 240x136 "gradient:$2-$3" \
    -fill none -stroke '#FFFFFF80' -strokewidth 3 -draw 'roundrectangle 4,4 235,131 14,14' \
    -stroke none -fill '#FFFFFF30' -draw 'circle 205,30 235,30' -draw 'circle 28,118 48,118' \
    -font "$bold" -pointsize 34 -fill white -stroke '#00000060' -strokewidth 2 -gravity center -annotate +0-14 "$4" \
    -stroke none -font "$regular" -pointsize 19 -fill '#FFF6C8' -annotate +0+32 "$5" \
    -strip "PNG24:$out/$1"
}

banner banner_weekend.png '#3294E4' '#2C86D6' '주말 특별' '주말 특별 이벤트'
banner banner_friends.png '#44B464' '#34944E' '친구 초대' '친구 초대 이벤트'
banner banner_promotion.png '#E46434' '#C04C24' '신규 이벤트' '새 소식을 확인하세요'
banner banner_refill.png '#B444C4' '#94349E' '충전 이벤트' '머니 충전 혜택'
