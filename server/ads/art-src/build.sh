#!/usr/bin/env bash
# Rebuilds the server's ad pictures from these SVGs. Needs rsvg-convert (Debian: librsvg2-bin);
# the titles use the game's own font from content/fonts.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
conf="$(mktemp -d)"
trap 'rm -rf "$conf"' EXIT
cat > "$conf/fonts.conf" <<XML
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "fonts.dtd">
<fontconfig>
  <include ignore_missing="yes">/etc/fonts/fonts.conf</include>
  <dir>$root/content/fonts</dir>
  <cachedir>$conf/cache</cachedir>
</fontconfig>
XML
export FONTCONFIG_FILE="$conf/fonts.conf"
for svg in "$here"/*.svg; do
  name="$(basename "$svg" .svg)"
  rsvg-convert "$svg" -o "$here/../pictures/$name.png"
  echo "$name.png"
done
