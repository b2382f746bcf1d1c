#!/usr/bin/env bash
# Renders the theme's sprites and builds contact sheets and mock-ups for looking at the set as a whole.
# Needs rsvg-convert (librsvg2-bin) and ImageMagick 6 (convert, montage) and the DejaVu fonts for labels.
# Usage: tools/theme-preview/preview.sh [output folder]   (default: build/theme-preview, which git ignores)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
art="$root/content/theme/art"
out="${1:-$root/build/theme-preview}"
mkdir -p "$out"
# The sprite table (name, file, size, borders left/bottom/right/top, note) is read from the sidecars beside the SVGs.
sprites="$out/sprites.tsv"
python3 - "$art" "$sprites" <<'PY'
import pathlib, re, sys
art, out = pathlib.Path(sys.argv[1]), open(sys.argv[2], "w")
out.write("name\tfile\twidth\theight\tborder_left\tborder_bottom\tborder_right\tborder_top\tnote\n")
for svg in sorted(art.glob("*.svg")):
    side = svg.with_suffix(".yaml")
    text = side.read_text() if side.exists() else ""
    note = (re.search(r"^# (.*)$", text, re.M) or [None, ""])[1]
    size = re.search(r"size: \[(\d+), (\d+)\]", text)
    border = re.search(r"border: \[(\d+), (\d+), (\d+), (\d+)\]", text)
    w, h = size.groups() if size else ("0", "0")
    l, t, r, b = border.groups() if border else ("0", "0", "0", "0")
    out.write(f"{svg.stem}\t{svg.name}\t{w}\t{h}\t{l}\t{b}\t{r}\t{t}\t{note}\n")
PY
im=/usr/bin/convert
mo=/usr/bin/montage
font=DejaVu-Sans-Bold
[ -x "$im" ] || im=convert
[ -x "$mo" ] || mo=montage

# Lint first: every source is listed, its declared size matches the table, and it holds no bitmaps, fonts or links.
bad=0
while IFS=$'\t' read -r name file w h bl bb br bt note; do
    [ "$name" = name ] && continue
    src="$art/$file"
    if [ ! -f "$src" ]; then echo "$file: listed but missing" >&2; bad=1; continue; fi
    head -c 400 "$src" | grep -q "width=\"$w\" height=\"$h\" viewBox=\"0 0 $w $h\"" ||
        { echo "$file: size differs from its sidecar ($w x $h)" >&2; bad=1; }
    [ $((bl + br)) -le "$w" ] && [ $((bb + bt)) -le "$h" ] || { echo "$file: borders exceed the sprite" >&2; bad=1; }
    if grep -qE '<image|<text|<foreignObject|font-family|href="(https?:|data:|file:|[^#])' "$src"; then
        echo "$file: bitmaps, text, fonts and outside links are not allowed" >&2
        bad=1
    fi
done < "$sprites"
for src in "$art"/*.svg; do
    cut -f2 "$sprites" | grep -qx "$(basename "$src")" || { echo "$(basename "$src"): no sidecar size" >&2; bad=1; }
done
[ "$bad" -eq 0 ] || exit 1

mkdir -p "$out/1x" "$out/2x" "$out/tmp"
tmp="$out/tmp"

# name -> "file w h left bottom right top"
declare -A spec
while IFS=$'\t' read -r name file w h bl bb br bt note; do
    [ "$name" = name ] && continue
    spec[$name]="$file $w $h $bl $bb $br $bt"
    rsvg-convert -w "$w" -h "$h" "$art/$file" -o "$out/1x/$name.png"
    rsvg-convert -w $((w * 2)) -h $((h * 2)) "$art/$file" -o "$out/2x/$name.png"
done < "$sprites"

field() { local a=(${spec[$1]}); echo "${a[$2]}"; }

# nine NAME WIDTH HEIGHT OUT [SCALE]: stretch a sprite by its nine-slice borders, as the engine draws it.
nine() {
    local name=$1 tw=$2 th=$3 dst=$4 s=${5:-1}
    local src="$out/${s}x/$name.png"
    local sw=$(($(field "$name" 1) * s)) sh=$(($(field "$name" 2) * s))
    local l=$(($(field "$name" 3) * s)) b=$(($(field "$name" 4) * s))
    local r=$(($(field "$name" 5) * s)) t=$(($(field "$name" 6) * s))
    local cw=$((sw - l - r)) ch=$((sh - t - b)) mw=$((tw - l - r)) mh=$((th - t - b))
    local rows=() y=0 rh dh
    for part in top mid bottom; do
        case $part in
            top) rh=$t dh=$t ;;
            mid) rh=$ch dh=$mh ;;
            bottom) rh=$b dh=$b ;;
        esac
        if [ "$rh" -gt 0 ] && [ "$dh" -gt 0 ]; then
            local cols=() x=0 cwid dw
            for col in left centre right; do
                case $col in
                    left) cwid=$l dw=$l ;;
                    centre) cwid=$cw dw=$mw ;;
                    right) cwid=$r dw=$r ;;
                esac
                if [ "$cwid" -gt 0 ] && [ "$dw" -gt 0 ]; then
                    "$im" "$src" -crop "${cwid}x${rh}+${x}+${y}" +repage -filter Triangle -resize "${dw}x${dh}!" "$tmp/$part-$col.png"
                    cols+=("$tmp/$part-$col.png")
                fi
                x=$((x + cwid))
            done
            "$im" -background none "${cols[@]}" +append "$tmp/row-$part.png"
            rows+=("$tmp/row-$part.png")
        fi
        y=$((y + rh))
    done
    "$im" -background none "${rows[@]}" -append "$dst"
}

# label IMAGE TEXT X Y SIZE COLOUR [OUTLINE]: draws a centred label around (X, Y).
label() {
    local img=$1 text=$2 x=$3 y=$4 size=$5 colour=$6 outline=${7:-}
    local gx=$((x - 640)) gy=$((y - 360))
    local gxs gys
    gxs=$(printf '%+d' "$gx")
    gys=$(printf '%+d' "$gy")
    if [ -n "$outline" ]; then
        "$im" "$img" -font "$font" -pointsize "$size" -gravity center -stroke "$outline" -strokewidth 4 \
            -fill "$outline" -annotate "${gxs}${gys}" "$text" -stroke none -fill "$colour" \
            -annotate "${gxs}${gys}" "$text" "$img"
    else
        "$im" "$img" -font "$font" -pointsize "$size" -gravity center -fill "$colour" \
            -annotate "${gxs}${gys}" "$text" "$img"
    fi
}

# put IMAGE SPRITE_PNG X Y: composites a picture with its top-left corner at (X, Y).
put() { "$im" "$1" "$2" -geometry "+$3+$4" -composite "$1"; }

# Contact sheets: every sprite at 1x or 2x on parchment and on dark wood, labelled with its name.
sheet() {
    local title=$1 dst=$2 scale=$3
    shift 3
    local tiles=()
    mkdir -p "$tmp/tiles"
    rm -f "$tmp/tiles/"*
    for name in "$@"; do
        local w=$(($(field "$name" 1) * scale)) h=$(($(field "$name" 2) * scale))
        local cw=$((w > 120 ? w + 16 : 136)) chh=$((h + 16))
        "$im" -size "${cw}x${chh}" xc:'#efdcb4' "$out/${scale}x/$name.png" -gravity center -composite \
            \( -size "${cw}x${chh}" xc:'#4a2c1a' "$out/${scale}x/$name.png" -gravity center -composite \) \
            -append "$tmp/tiles/$name.png"
        tiles+=("$tmp/tiles/$name.png")
    done
    "$mo" -font DejaVu-Sans -pointsize 13 -label '%t' "${tiles[@]}" -tile 6x -geometry +6+6 -background '#7a9aa0' \
        -title "$title" "$dst"
}

icons=()
ui=()
while IFS=$'\t' read -r name file w h rest; do
    [ "$name" = name ] && continue
    case $name in
        icon_*) icons+=("$name") ;;
        logo | start_bg | cloud_puff) ;;
        *) ui+=("$name") ;;
    esac
done < "$sprites"

sheet "Interface sprites, 1x" "$out/sheet_ui_1x.png" 1 "${ui[@]}"
sheet "Interface sprites, 2x" "$out/sheet_ui_2x.png" 2 "${ui[@]}"
sheet "Icons, 64 px" "$out/sheet_icons_1x.png" 1 "${icons[@]}"

# Icons at the sizes panels use them: 64, 48 and 32 on both grounds.
tiles=()
for name in "${icons[@]}"; do
    rsvg-convert -w 48 -h 48 "$art/$(field "$name" 0)" -o "$tmp/i48.png"
    rsvg-convert -w 32 -h 32 "$art/$(field "$name" 0)" -o "$tmp/i32.png"
    "$im" -size 168x72 xc:'#efdcb4' "$out/1x/$name.png" -geometry +4+4 -composite "$tmp/i48.png" -geometry +76+12 \
        -composite "$tmp/i32.png" -geometry +130+20 -composite \
        \( -size 168x40 xc:'#4a2c1a' "$tmp/i32.png" -geometry +8+4 -composite \) -append "$tmp/small-$name.png"
    tiles+=("$tmp/small-$name.png")
done
"$mo" "${tiles[@]}" -tile 6x -geometry +4+4 -background '#7a9aa0' "$out/sheet_icons_sizes.png"

# Nine-slice check: each bordered sprite stretched well past its size.
tiles=()
while IFS=$'\t' read -r name file w h bl bb br bt note; do
    [ "$name" = name ] && continue
    [ $((bl + bb + br + bt)) -eq 0 ] && continue
    tw=$((w * 5 / 2)) th=$h
    [ $((bb + bt)) -gt 0 ] && [ $((bb + bt)) -lt "$h" ] && th=$((h * 3 / 2))
    [ $((bl + br)) -ge "$w" ] && tw=$w
    nine "$name" "$tw" "$th" "$tmp/nine-$name.png"
    "$im" "$tmp/nine-$name.png" -background '#efdcb4' -gravity center -extent "$((tw + 16))x$((th + 16))" "$tmp/nine-$name.png"
    tiles+=("$tmp/nine-$name.png")
done < "$sprites"
"$mo" "${tiles[@]}" -tile 4x -geometry +6+6 -background '#7a9aa0' "$out/sheet_nineslice.png"

# Start screen: background, logo and the loading bar at 1x.
start="$out/mock_start.png"
cp "$out/1x/start_bg.png" "$start"
put "$start" "$out/1x/logo.png" 160 24
nine progress_frame 720 32 "$tmp/bar.png"
nine progress_fill_gold 460 24 "$tmp/fill.png"
put "$start" "$tmp/bar.png" 280 648
put "$start" "$tmp/fill.png" 284 652
label "$start" "Loading the frontier... 64%" 640 696 16 '#fff8e8' '#2e1c12'

# A confirmation dialog over the town: frame, title, text well, rewards, two buttons, close.
dlg="$out/mock_dialog.png"
"$im" "$out/1x/start_bg.png" \( "$out/1x/modal_dim.png" -resize '1280x720!' \) -composite "$dlg"
nine panel_frame 720 448 "$tmp/frame.png"
put "$dlg" "$tmp/frame.png" 280 144
nine title_ribbon 400 64 "$tmp/title.png"
put "$dlg" "$tmp/title.png" 440 112
label "$dlg" "Upgrade the Saloon" 640 139 24 '#fff8e8' '#6e2a18'
put "$dlg" "$out/1x/btn_close.png" 972 124
nine panel_inset 640 136 "$tmp/inset.png"
put "$dlg" "$tmp/inset.png" 320 192
label "$dlg" "Raise the Saloon to level 5? Heroes who rest" 640 224 18 '#3a2416'
label "$dlg" "there recover stamina twice as fast." 640 250 18 '#3a2416'
put "$dlg" "$out/1x/icon_wood.png" 376 272
label "$dlg" "1,200" 488 304 20 '#3a2416'
put "$dlg" "$out/1x/icon_gold.png" 576 272
label "$dlg" "8,000" 688 304 20 '#3a2416'
put "$dlg" "$out/1x/icon_stamina.png" 776 272
label "$dlg" "x2" 872 304 20 '#3a2416'
nine divider 560 8 "$tmp/div.png"
put "$dlg" "$tmp/div.png" 360 344
put "$dlg" "$out/1x/divider_ornament.png" 616 340
label "$dlg" "Rewards" 640 372 18 '#6b4026'
x=352
for q in white green blue purple orange red; do
    put "$dlg" "$out/1x/item_cell_$q.png" "$x" 392
    x=$((x + 104))
done
put "$dlg" "$out/1x/icon_diamond.png" 368 406
put "$dlg" "$out/1x/icon_iron.png" 472 406
put "$dlg" "$out/1x/icon_exp.png" 576 406
put "$dlg" "$out/1x/icon_honour.png" 680 406
put "$dlg" "$out/1x/icon_vip.png" 784 406
put "$dlg" "$out/1x/icon_power.png" 888 406
put "$dlg" "$out/1x/badge_new.png" 918 384
nine btn_secondary 224 64 "$tmp/b2.png"
nine btn_primary 224 64 "$tmp/b1.png"
put "$dlg" "$tmp/b2.png" 392 504
put "$dlg" "$tmp/b1.png" 664 504
label "$dlg" "Later" 504 533 22 '#fff8e8' '#3e2414'
label "$dlg" "Upgrade" 776 533 22 '#fff8e8' '#0d4f4b'
put "$dlg" "$out/1x/red_dot.png" 872 500

# A settings panel: tabs, rows, switches, slider, input, dropdown, steppers and the small buttons.
set_="$out/mock_settings.png"
"$im" -size 1280x720 xc:'#7a9aa0' "$out/1x/start_bg.png" -composite \( "$out/1x/modal_dim.png" -resize '1280x720!' \) -composite "$set_"
nine tab 176 56 "$tmp/tab.png"
put "$set_" "$tmp/tab.png" 448 80
put "$set_" "$tmp/tab.png" 632 80
nine panel_frame 800 560 "$tmp/frame.png"
put "$set_" "$tmp/frame.png" 240 120
label "$set_" "Account" 536 112 20 '#fff8e8' '#2e1c12'
label "$set_" "Language" 720 112 20 '#fff8e8' '#2e1c12'
nine tab_selected 176 64 "$tmp/tab.png"
put "$set_" "$tmp/tab.png" 264 78
"$im" -size 166x8 xc:'#f8ebcf' "$tmp/seam.png"
put "$set_" "$tmp/seam.png" 269 136
label "$set_" "Sound" 352 110 20 '#3a2416'
put "$set_" "$out/1x/btn_close.png" 1000 108
nine panel_inset 736 376 "$tmp/inset.png"
put "$set_" "$tmp/inset.png" 272 160
y=168
i=0
for r in "Music|icon_music|switch_on" "Sound effects|icon_sound|switch" "Volume|icon_announcement|slider" "Picture quality|icon_quality|dropdown" "Player name|icon_account|input" "Language|icon_language|radio"; do
    IFS='|' read -r text icon ctl <<< "$r"
    if [ "$ctl" = dropdown ]; then rowname=row_selected; elif [ $((i % 2)) -eq 0 ]; then rowname=row_a; else rowname=row_b; fi
    nine "$rowname" 720 56 "$tmp/row.png"
    put "$set_" "$tmp/row.png" 280 "$y"
    rsvg-convert -w 40 -h 40 "$art/$icon.svg" -o "$tmp/ic.png"
    put "$set_" "$tmp/ic.png" 296 $((y + 8))
    "$im" "$set_" -font "$font" -pointsize 20 -fill '#3a2416' -gravity northwest -annotate "+352+$((y + 16))" "$text" "$set_"
    case $ctl in
        switch_on | switch) put "$set_" "$out/1x/$ctl.png" 896 $((y + 8)) ;;
        slider)
            nine slider_track 280 16 "$tmp/tr.png"
            nine slider_fill 180 16 "$tmp/fl.png"
            put "$set_" "$tmp/tr.png" 680 $((y + 20))
            put "$set_" "$tmp/fl.png" 680 $((y + 20))
            put "$set_" "$out/1x/slider_handle.png" 840 $((y + 8))
            put "$set_" "$out/1x/btn_minus.png" 624 $((y + 4))
            put "$set_" "$out/1x/btn_plus.png" 968 $((y + 4)) ;;
        dropdown)
            nine dropdown_box 280 48 "$tmp/dd.png"
            put "$set_" "$tmp/dd.png" 704 $((y + 4))
            put "$set_" "$out/1x/dropdown_arrow.png" 948 $((y + 16))
            "$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+724+$((y + 16))" "High" "$set_" ;;
        input)
            nine input_box_focused 280 48 "$tmp/in.png"
            put "$set_" "$tmp/in.png" 704 $((y + 4))
            "$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+724+$((y + 16))" "Marshal Ada|" "$set_" ;;
        radio)
            put "$set_" "$out/1x/radio_on.png" 600 $((y + 8))
            "$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+648+$((y + 17))" "English" "$set_"
            put "$set_" "$out/1x/radio.png" 736 $((y + 8))
            "$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+784+$((y + 17))" "Chinese" "$set_" ;;
    esac
    y=$((y + 60))
    i=$((i + 1))
done
nine scroll_track 16 352 "$tmp/st.png"
nine scroll_handle 16 120 "$tmp/sh.png"
put "$set_" "$tmp/st.png" 1008 172
put "$set_" "$tmp/sh.png" 1008 180
put "$set_" "$out/1x/checkbox_on.png" 288 548
"$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+336+557" "Show tap effect" "$set_"
put "$set_" "$out/1x/checkbox.png" 520 548
"$im" "$set_" -font DejaVu-Sans -pointsize 18 -fill '#3a2416' -gravity northwest -annotate "+568+557" "Push notices" "$set_"
put "$set_" "$out/1x/btn_help.png" 784 544
put "$set_" "$out/1x/btn_info.png" 836 548
nine btn_primary_disabled 176 56 "$tmp/bd.png"
put "$set_" "$tmp/bd.png" 824 600
label "$set_" "Saved" 912 625 20 '#fff8e8' '#5f5850'
nine btn_secondary_pressed 176 56 "$tmp/bp.png"
put "$set_" "$tmp/bp.png" 312 600
label "$set_" "Log out" 400 631 20 '#fff8e8' '#3e2414'
nine btn_primary_pressed 176 56 "$tmp/bp.png"
put "$set_" "$tmp/bp.png" 568 600
label "$set_" "Bind account" 656 631 20 '#fff8e8' '#0d4f4b'
put "$set_" "$out/1x/btn_back.png" 16 16
put "$set_" "$out/1x/btn_settings.png" 1208 16
nine tooltip 248 60 "$tmp/tip.png"
put "$set_" "$tmp/tip.png" 836 492
label "$set_" "Shown on the next start" 960 514 16 '#3a2416'

rm -rf "$tmp"
echo "wrote $out"
