#!/usr/bin/env bash
# Installs what the game and its tests need on Debian 12, once: FFmpeg 5.1 (decoding and the
# content generators), Xvfb (a real X window for end-to-end screenshots), the DejaVu font,
# fontconfig and ImageMagick, for packaging desktop-file-utils, appstream, x11-utils and lintian,
# and for the translations gettext, i18nspector and po4a.
# Safe to run again: it installs only what is missing.
set -euo pipefail
need=()
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
command -v ffprobe >/dev/null 2>&1 || need+=(ffmpeg)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
command -v identify >/dev/null 2>&1 || need+=(imagemagick)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# Packaging and its test: Debian packages, the desktop-entry and AppStream validators, X11 window
# queries, and lintian (the Debian policy checker the package test runs on both packages).
command -v dpkg-deb >/dev/null 2>&1 || need+=(dpkg)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
command -v lintian >/dev/null 2>&1 || need+=(lintian)
# Translations: msgfmt, xgettext and msgmerge (the build compiles po/ with msgfmt), the catalogue
# checker, and po4a for the translated man pages.
command -v msgfmt >/dev/null 2>&1 || need+=(gettext)
command -v i18nspector >/dev/null 2>&1 || need+=(i18nspector)
command -v po4a-translate >/dev/null 2>&1 || need+=(po4a)
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing Debian packages: ${need[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi
if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK (dotnet) is not on PATH; install it first (https://learn.microsoft.com/dotnet/core/install/linux-debian)" >&2
  exit 1
fi
echo "setup: system packages ready"
